/// <summary>Finds the location data assets in the loaded packs, for the caches' instance accessors.</summary>
internal static class LocationData
{
    /// <summary>
    /// The cached instance while it is alive, else the asset at the path in whichever loaded pack holds it;
    /// throws with the caller's message when none does, so a later call searches again.
    /// </summary>
    public static T Current<T>(ref T? instance, string assetPath, string missingMessage) where T : Asset
    {
        if (!instance.IsAlive())
            instance = Load<T>(assetPath, missingMessage);
        return instance!;
    }

    public static T Load<T>(string assetPath, string missingMessage) where T : Asset =>
        GameResLoader.INSTANCE.LoadRes<T>(assetPath) ?? throw new InvalidOperationException(missingMessage);
}
