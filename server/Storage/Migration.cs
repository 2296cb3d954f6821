namespace Server.Storage;

/// <summary>One schema step: its version number and the statements that take the schema there.</summary>
public sealed record Migration(int Version, string Sql);
