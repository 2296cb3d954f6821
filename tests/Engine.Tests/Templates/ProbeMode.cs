/*
 * Supplies the enum values that template text picks by name, as in "Jump".
 */
namespace Engine.Tests.Templates;

public enum ProbeMode
{
    Idle,
    Run,
    Jump,
}
