namespace Assets.Transport;

/// <summary>An answer to a request, or a pong; called on the main thread with the time the answer took in ms.</summary>
public delegate void OnResponseSuccess(int messageId, byte[] data, long responseTime);
