/*
 * Forwards each storage call to inner and logs the changing ones as text, so a test can check what
 * was written, in which order, or that nothing was. Reads and Save leave no entry.
 */
using OxBasic.Storage;

namespace Framework.Tests.Storage;

/// <summary>A storage that passes every call to another and records the calls that change something.</summary>
internal sealed class RecordingStorage(StorageBase inner) : StorageBase
{
    public List<string> Writes { get; } = [];

    public override void SetInt(string key, int v)
    {
        // The entry is added before the call goes on, so a write that throws is still listed.
        // Setting Inbox_MaxId to 2 gives "int Inbox_MaxId=2".
        Writes.Add($"int {key}={v}");
        inner.SetInt(key, v);
    }

    public override void SetFloat(string key, float v)
    {
        Writes.Add($"float {key}={v}");
        inner.SetFloat(key, v);
    }

    public override void SetSrting(string key, string v)
    {
        Writes.Add($"text {key}={v}");
        inner.SetSrting(key, v);
    }

    public override int GetInt(string key, int def) => inner.GetInt(key, def);

    public override float GetFloat(string key, float def) => inner.GetFloat(key, def);

    public override string GetSrting(string key, string def) => inner.GetSrting(key, def);

    public override void Delete(string key)
    {
        Writes.Add($"delete {key}");
        inner.Delete(key);
    }

    public override void Save() => inner.Save();
}
