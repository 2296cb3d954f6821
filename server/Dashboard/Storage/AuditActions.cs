/*
 * Holds the wording written to the audit log's action column; stored rows keep the text they were
 * saved with, so rewording a constant leaves older entries under the former words.
 */
namespace Server.Dashboard.Storage;

/// <summary>The actions the audit log names.</summary>
public static class AuditActions
{
    public const string HideDevice = "hide device";
    public const string RestoreDevice = "restore device";
    public const string SaveConfig = "save ad configuration";
    public const string RollBackConfig = "roll back ad configuration";
    public const string SaveHouseAd = "save house ad";
    public const string RemoveHouseAd = "remove house ad";
    public const string UploadPicture = "upload house-ad picture";
    public const string SignIn = "sign in";
    public const string SetAdmin = "set staff password";
}
