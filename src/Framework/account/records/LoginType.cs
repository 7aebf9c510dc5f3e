namespace QV.AccountSystem;

/// <summary>How an account logs in; the server's <c>idType</c> names map to 0 to 4.</summary>
public enum LoginType
{
    Unknow = -1,
    WeiXin = 0,
    QQ = 1,
    Ios = 2,
    Phone = 3,
    Taptap = 4,
}
