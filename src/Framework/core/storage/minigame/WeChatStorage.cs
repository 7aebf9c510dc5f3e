/// <summary>The key-value store over the mini-game platform's string storage; nothing to close.</summary>
public sealed class WeChatStorage : IGameLocalStorage
{
    private readonly IMiniGameStorage _storage;

    public WeChatStorage(IMiniGameStorage storage)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
    }

    public string GetValue(string key, string defaultValue) => _storage.GetStorageSync(key, defaultValue);

    public void SetValue(string key, string value) => _storage.SetStorageSync(key, value);

    public void Dispose()
    {
    }
}
