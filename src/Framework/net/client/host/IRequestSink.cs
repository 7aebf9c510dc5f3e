using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>
/// What a waiting request's outcome is told to when its sender keeps its own state for it: one object per request
/// instead of a pair of delegates with their closures. The calls come on the threads the host's callbacks do.
/// </summary>
internal interface IRequestSink
{
    void OnResponse(IResponse response);

    void OnFailed(int errorCode, long responseTime);
}
