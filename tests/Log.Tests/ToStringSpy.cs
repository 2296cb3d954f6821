namespace Log.Tests;

/// <summary>Content that counts how often it is turned into text.</summary>
internal sealed class ToStringSpy(string text = "spy")
{
    public int Calls { get; private set; }

    public override string ToString()
    {
        Calls++;
        return text;
    }
}
