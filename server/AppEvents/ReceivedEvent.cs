using OxBasic.Wire.AppEvents;

namespace Server.AppEvents;

/// <summary>
/// A checked event ready to store: the device replaced by its masked form, the level of a level event read
/// out of its parameters, and the time the server received it.
/// </summary>
public sealed record ReceivedEvent(AppEventItem Item, string MaskedDevice, int? Level, long ReceivedAt);
