namespace Assets.Transport;

/// <summary>A message the server sent without a request (message id 0); called on the main thread.</summary>
public delegate void OnBroadcast(int commandId, byte[] data);
