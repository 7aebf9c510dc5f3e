/*
 * On a client-made failure `result` is an empty BindDAO, so `errcode` has to be read before its
 * fields.
 */
namespace QV.AccountSystem;

/// <summary>Answer of "checkrealname".</summary>
public sealed class CheckRealNameResponse : CommonResponse
{
    public BindDAO result = new();
}
