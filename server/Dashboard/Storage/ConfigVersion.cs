namespace Server.Dashboard.Storage;

/// <summary>A saved version of an ad configuration document (named by its path under the data folder's config folder).</summary>
public sealed record ConfigVersion(long Id, string Document, long SavedAt, string Admin, string? Text);
