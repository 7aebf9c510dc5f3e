namespace Assets.Transport;

/// <summary>The connect failed with the given error (2); called on the main thread.</summary>
public delegate void OnConnectFailed(int error);
