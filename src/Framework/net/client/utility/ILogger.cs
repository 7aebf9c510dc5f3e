namespace Assets.Network.Utility;

/// <summary>What the older TCP stack logs through: plain lines and errors.</summary>
public interface ILogger
{
    void Log(string format, params object?[] args);

    void LogError(string format, params object?[] args);
}
