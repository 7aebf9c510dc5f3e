namespace Assets.Transport.Interface;

/// <summary>A message the client sends, with the authentication the session adds.</summary>
public interface IRequest : IMessage
{
    int UserId { get; set; }

    string Token { get; set; }

    int Length { get; }
}
