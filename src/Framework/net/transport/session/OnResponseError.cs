namespace Assets.Transport;

/// <summary>A request that failed with an error code above 0; called on the main thread.</summary>
public delegate void OnResponseError(int messageId, int errorCode, long responseTime);
