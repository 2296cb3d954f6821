namespace Engine.Tests.Templates;

/// <summary>Writes its lifecycle callbacks, with its label and what its link points at, into its test's journal.</summary>
public sealed class LifeProbe : ScriptComponent
{
    // One journal per test: tests of several classes run at once.
    private static readonly AsyncLocal<List<string>?> s_journal = new();

    public static List<string> Journal => s_journal.Value ??= new();

    public string Label = "";
    public LifeProbe? Partner;

    protected internal override void OnCreated() =>
        Journal.Add($"{Label}.created partner={(Partner is null ? "none" : Partner.Label)} live={!Partner?.Owner.IsPrototype}");

    protected internal override void OnEnabled() => Journal.Add($"{Label}.enabled");

    protected internal override void OnFirstFrame() => Journal.Add($"{Label}.first");
}
