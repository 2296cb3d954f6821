namespace Server.Dashboard.Storage;

/// <summary>A signed-in session, stored under the SHA-256 of its token, with the token that guards its changes.</summary>
public sealed record StaffSession(string TokenHash, string Admin, string FormToken, long CreatedAt, long ExpiresAt);
