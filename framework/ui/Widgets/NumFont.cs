using Engine;
using Engine.UI;

namespace OxBasic.UI;

/// <summary>The ten digit pictures that number widgets draw with.</summary>
public sealed class NumFont : ScriptComponent
{
    public UISprite? num_0;
    public UISprite? num_1;
    public UISprite? num_2;
    public UISprite? num_3;
    public UISprite? num_4;
    public UISprite? num_5;
    public UISprite? num_6;
    public UISprite? num_7;
    public UISprite? num_8;
    public UISprite? num_9;

    /// <summary>The picture of digit <paramref name="num"/>; null outside 0..9 or when that digit has none.</summary>
    public UISprite? NumSprite(long num) => num switch
    {
        0 => num_0,
        1 => num_1,
        2 => num_2,
        3 => num_3,
        4 => num_4,
        5 => num_5,
        6 => num_6,
        7 => num_7,
        8 => num_8,
        9 => num_9,
        _ => null,
    };

    /// <summary>Replaces the picture of the digit written as "0" to "9"; any other text is ignored.</summary>
    public void SetSprite(string num, UISprite? sprite)
    {
        switch (num)
        {
            case "0": num_0 = sprite; break;
            case "1": num_1 = sprite; break;
            case "2": num_2 = sprite; break;
            case "3": num_3 = sprite; break;
            case "4": num_4 = sprite; break;
            case "5": num_5 = sprite; break;
            case "6": num_6 = sprite; break;
            case "7": num_7 = sprite; break;
            case "8": num_8 = sprite; break;
            case "9": num_9 = sprite; break;
        }
    }

    protected override void OnDestroyed()
    {
        num_0 = num_1 = num_2 = num_3 = num_4 = num_5 = num_6 = num_7 = num_8 = num_9 = null;
    }
}
