/// <summary>Finds the location data assets in the loaded packs, for the caches' instance accessors.</summary>
internal static class LocationData
{
    /// <summary>The asset at the path in whichever loaded pack holds it; throws with the caller's message when none does.</summary>
    public static T Load<T>(string assetPath, string missingMessage) where T : Asset =>
        GameResLoader.INSTANCE.LoadRes<T>(assetPath) ?? throw new InvalidOperationException(missingMessage);
}
