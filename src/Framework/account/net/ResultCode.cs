namespace QV.AccountSystem;

/// <summary>The `errcode` of every account server answer; 100 and 200 are produced on the client.</summary>
public enum ResultCode
{
    Success = 1,
    Exception = 2,
    APPKEYERROR = 3,
    AliSendERROR = 4,
    NetworkError = 100,
    UserCanceled = 200,
}
