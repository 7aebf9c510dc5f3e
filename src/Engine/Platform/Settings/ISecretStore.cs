namespace GameEngine;

/// <summary>Secrets kept by text key, out of the plain settings; values never reach the log.</summary>
public interface ISecretStore
{
    /// <summary>The secret under the key, or null when there is none.</summary>
    string? Get(string key);

    void Put(string key, string value);

    void Delete(string key);
}
