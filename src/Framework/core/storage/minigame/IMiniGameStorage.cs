/// <summary>The mini-game platform's synchronous string storage.</summary>
public interface IMiniGameStorage
{
    string GetStorageSync(string key, string defaultValue);

    void SetStorageSync(string key, string value);
}
