namespace Assets.Network.Interface;

/// <summary>A message sent to the server, with its resend budget and the user fields framed after the body.</summary>
public interface IRequest : IMessage
{
    int MaxTryTimes { get; }

    int TryTimes { get; set; }

    int UserId { get; set; }

    string? Token { get; set; }
}
