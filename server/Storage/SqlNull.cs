using System.Data;

namespace Server.Storage;

/// <summary>A null parameter value of a known type: an untyped null would leave PostgreSQL to guess its type.</summary>
public sealed record SqlNull(DbType Type);
