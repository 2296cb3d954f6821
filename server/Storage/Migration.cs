using System.Data.Common;

namespace Server.Storage;

/// <summary>
/// One schema step: its version number, the statements that take the schema there, and optional work on
/// the data that the statements cannot express, run in the same transaction.
/// </summary>
public sealed record Migration(int Version, string Sql, Func<DbConnection, DbTransaction, CancellationToken, Task>? Then = null);
