namespace IC.Analytics;

/// <summary>One event waiting in the queue: its position and its JSON text.</summary>
internal readonly record struct QueuedEvent(long Seq, string Body);
