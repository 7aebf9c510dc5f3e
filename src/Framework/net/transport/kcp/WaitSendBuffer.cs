namespace Assets.Transport.Kcp;

/// <summary>A frame sent before its conversation was established, kept until establishment.</summary>
public readonly record struct WaitSendBuffer(byte[] Bytes, int Length);
