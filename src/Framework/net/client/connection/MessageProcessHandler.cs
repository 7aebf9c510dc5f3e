namespace Assets.Network;

/// <summary>Told how many bytes of a received range the parser used.</summary>
public delegate void MessageProcessHandler(ArraySegment<byte> range, int readlength);
