/// <summary>
/// Decides once, when created, whether its object is shown: always, on the Chinese edition, for some packages,
/// for a stored key's value, for some build modes, or from a point in time on (or until it).
/// </summary>
public sealed class UIActiveSwither : Behaviour
{
    private const int ChineseLanguage = 2;

    public bool isUIDontDestroy;
    public bool isUIReleaseActive;
    public bool isPlayingActive = true;
    public int targetActiveLanguage;
    [Serialized] internal List<string> _targetActivePackageList = new();
    [Serialized] internal string _targetMode = string.Empty;
    [Serialized] internal string _targetLocalDBKV = string.Empty;
    [Serialized] internal int _targetTime;
    [Serialized] internal EngineEvent _activeEvent = new();
    [Serialized] internal EngineEvent _inActiveEvent = new();

    protected override void Awake()
    {
        if (isUIDontDestroy)
            Objects.KeepAcrossSceneLoads(SceneObject);
        CheckActive();
    }

    public void CheckActive()
    {
        // While the application runs, a false isPlayingActive hides whatever the rules say.
        var active = (isPlayingActive || !Application.isPlaying) && AnyRuleHolds();
        SceneObject.SetActive(active);
        if (active)
            _activeEvent.Invoke();
        else
            _inActiveEvent.Invoke();
    }

    private bool AnyRuleHolds() =>
        isUIReleaseActive ||
        targetActiveLanguage == ChineseLanguage && GameUtils.IsCNVersion() ||
        PackageMatches() ||
        StoredKeyMatches() ||
        !string.IsNullOrEmpty(_targetMode) && (_targetMode == GameBuildSetting.mode || _targetMode.Contains(GameBuildSetting.mode, StringComparison.Ordinal)) ||
        TimeMatches();

    private bool PackageMatches()
    {
        var identifier = Application.identifier;
        foreach (var fragment in _targetActivePackageList)
        {
            if (identifier.Contains(fragment, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private bool StoredKeyMatches()
    {
        if (string.IsNullOrEmpty(_targetLocalDBKV))
            return false;
        var parts = _targetLocalDBKV.Split('|');
        return parts.Length == 2 && GameLocalStorage.INSTANCE.GetValue(parts[0]) == parts[1];
    }

    private bool TimeMatches()
    {
        if (_targetTime == 0)
            return false;
        var now = UGameTime.INSTANCE.GetNowTime();
        return _targetTime > 0 ? now >= _targetTime : now < -_targetTime;
    }
}
