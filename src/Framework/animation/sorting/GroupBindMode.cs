/// <summary>When a <see cref="UICameraSorting"/> binds to its group: at creation, while enabled, or only when called.</summary>
public enum GroupBindMode
{
    Awake = 0,
    Enable = 1,
    Manual = 2,
}
