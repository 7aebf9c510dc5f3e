public abstract partial class SpineHelper
{
    /// <summary>
    /// The skeleton's name for an animation the game asks for: "{name}_{direction}" when the skeleton has it
    /// (remembering the game's name for it), else the name itself. Suffixed names are interned, so replaying
    /// a directional loop allocates nothing.
    /// </summary>
    public string GetAniName(string aniName)
    {
        var candidate = _curDirection != 0 ? StringFormatter.FormatInterned("{0}_{1}", aniName, _curDirection) : aniName;
        if (!_allAniNameMap.TryGetValue(candidate, out var gameName))
            return aniName;
        if (string.IsNullOrEmpty(gameName))
            _allAniNameMap[candidate] = aniName;
        return candidate;
    }

    /// <summary>The name the game asked for when it resolved to <paramref name="name"/>, else the name itself.</summary>
    public string GetGameAniName(string name) =>
        _allAniNameMap.TryGetValue(name, out var gameName) && !string.IsNullOrEmpty(gameName) ? gameName : name;
}
