namespace Assets.Transport;

/// <summary>The session was torn down with the given error; called on the main thread.</summary>
public delegate void OnDisconnected(int errorCode);
