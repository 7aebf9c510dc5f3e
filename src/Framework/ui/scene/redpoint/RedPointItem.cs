using System.Globalization;
using GameEngine.UI;

/// <summary>
/// Shows one badge key of the <see cref="RedPointManager"/>: its object is active while the badge is on,
/// and its count label shows the count, capped at <see cref="maxCount"/>. Binds at its first frame.
/// </summary>
public sealed class RedPointItem : Behaviour
{
    public string key = string.Empty;

    /// <summary>Counts above this show <see cref="maxText"/> (or this number when that is empty); 0 or less: no cap.</summary>
    public int maxCount = 99;

    public string maxText = string.Empty;

    [Serialized] private Text? _txtCount;

    internal bool isBind;
    internal bool isWarmed;
    internal bool isBindPendding;

    public Text? txtCount
    {
        get => _txtCount;
        set => _txtCount = value;
    }

    /// <summary>Shows the badge on or off; the label shows only positive counts.</summary>
    public void Refresh(bool isActive, int count)
    {
        SceneObject.SetActive(isActive);
        if (!isActive || !_txtCount.IsAlive())
            return;
        var label = _txtCount!;
        label.SceneObject.SetActive(count > 0);
        if (count <= 0)
            return;
        label.text = maxCount > 0 && count > maxCount
            ? (maxText.Length > 0 ? maxText : maxCount.ToString(CultureInfo.InvariantCulture))
            : count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        isWarmed = true;
        isBindPendding = false;
        RedPointManager.BindPointItem(SceneObject, key);
        var data = string.IsNullOrEmpty(key) ? null : RedPointManager.INSTANCE.GetPointData(key);
        if (data is null)
            Refresh(false, 0);
        else
            Refresh(data.result, data.count);
    }

    protected override void OnDestroy() => RedPointManager.UnbindPointItem(this);
}
