namespace OxBasic.Net;

/// <summary>A message that travels to and from the studio's server as body bytes.</summary>
public interface IMessage
{
    /// <summary>The message's body bytes.</summary>
    void ToData(out byte[] data);

    /// <summary>Fills the message from body bytes.</summary>
    void FromData(byte[] data);
}
