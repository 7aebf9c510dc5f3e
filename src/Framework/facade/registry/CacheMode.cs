/// <summary>When a <see cref="CacheObject"/> registers itself.</summary>
public enum CacheMode
{
    /// <summary>Only on explicit <see cref="CacheObject.Regist"/> and <see cref="CacheObject.UnRegist"/> calls.</summary>
    Manual = 0,

    /// <summary>At creation; unregistered when destroyed.</summary>
    Awake = 1,

    /// <summary>Each time it is enabled; unregistered each time it is disabled.</summary>
    Enable = 2,
}
