namespace Assets.Transport;

/// <summary>The session connected; the connect took <paramref name="connectTime"/> ms (0 for kinds that do not measure it).</summary>
public delegate void OnConnectSuccess(Session session, long connectTime);
