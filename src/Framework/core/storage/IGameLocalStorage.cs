/// <summary>The string key-value store the front end talks to.</summary>
public interface IGameLocalStorage : IDisposable
{
    string GetValue(string key, string defaultValue);

    void SetValue(string key, string value);
}
