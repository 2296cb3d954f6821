namespace Server.Dashboard.Storage;

/// <summary>A device hidden from every board of a game kind: who hid it and when (microseconds since 1970).</summary>
public sealed record HiddenDevice(int Kind, string Machine, string HiddenBy, long HiddenAt, string? NickName);
