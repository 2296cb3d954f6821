using OxBasic.Common;

namespace OxBasic.Net;

/// <summary>The common head of a message: game kind, type and the machine id.</summary>
public abstract class DataBase : JsonMessage
{
    protected DataBase()
    {
        KindID = 1;
        TypeID = 1;
        Machine = CommonTool.GetMachineID();
    }

    public int KindID;
    public int TypeID;
    public string? Machine;
}
