namespace OxBasic.Common;

/// <summary>Names the file a configuration class is read from; its suffix decides how (see <see cref="ConfigMgr"/>).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class CfgAttribute : Attribute
{
    /// <summary>Asset path of the configuration file.</summary>
    public readonly string path;

    public CfgAttribute(string path) => this.path = path;
}
