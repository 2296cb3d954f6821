/*
 * Names the event kinds; IsKnown matches them exactly, case included, and returns false for null.
 */
namespace OxBasic.Wire.AppEvents;

/// <summary>The kinds of app event.</summary>
public static class AppEventKinds
{
    public const string Event = "event";
    public const string Purchase = "purchase";
    public const string Activate = "activate";

    public static bool IsKnown(string? kind) => kind is Event or Purchase or Activate;
}
