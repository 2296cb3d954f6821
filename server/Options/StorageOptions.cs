using System.ComponentModel.DataAnnotations;

namespace Server.Options;

/// <summary>Where the server keeps its files and its database.</summary>
public sealed class StorageOptions
{
    public const string Section = "Storage";

    /// <summary>Folder of the SQLite database, the ad configuration documents and the house ads.</summary>
    [Required(AllowEmptyStrings = false)]
    public string DataDirectory { get; set; } = "";

    /// <summary>A PostgreSQL connection string; empty means SQLite in <see cref="DataDirectory"/>.</summary>
    public string? Database { get; set; }
}
