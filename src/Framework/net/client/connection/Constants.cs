namespace Assets.Network;

/// <summary>The older TCP stack's error codes, as its send, connect and request callbacks report them.</summary>
public static class Constants
{
    /// <summary>A frame was sent completely.</summary>
    public const int ErrorCode_Sucessful = 0;

    /// <summary>An asynchronous connect failed.</summary>
    public const int ErrorCode_01 = 1;

    /// <summary>An asynchronous connect did not complete in time.</summary>
    public const int ErrorCode_02 = 2;

    /// <summary>Starting a send raised an error, or setting up a fresh connection failed.</summary>
    public const int ErrorCode_03 = 3;

    /// <summary>A queued frame was dropped because its connection was torn down.</summary>
    public const int ErrorCode_04 = 4;

    /// <summary>An asynchronous connect could not be started.</summary>
    public const int ErrorCode_05 = 5;

    public const int ErrorCode_10 = 10;

    /// <summary>A request was not answered in time.</summary>
    public const int ErrorCode_11 = 11;

    /// <summary>A request failed to send more often than it may be resent.</summary>
    public const int ErrorCode_12 = 12;

    /// <summary>The socket reported an error for a send.</summary>
    public const int ErrorCode_13 = 13;

    /// <summary>A send was asked of a connection whose queue is closed.</summary>
    public const int ErrorCode_14 = 14;

    public const int ErrorCode_20 = 20;

    public const int ErrorCode_30 = 30;

    public const int ErrorCode_100 = 100;
}
