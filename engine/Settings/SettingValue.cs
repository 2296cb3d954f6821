namespace Engine.Settings;

/// <summary>
/// One stored value. A float is kept as its 32-bit pattern, so that equality (and the file) is exact:
/// negative zero differs from zero and every NaN pattern survives.
/// </summary>
internal readonly record struct SettingValue(SettingKind Kind, int Number, string? Text)
{
    public static SettingValue FromInt(int value) => new(SettingKind.Int, value, null);

    public static SettingValue FromFloat(float value) => new(SettingKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static SettingValue FromText(string value) => new(SettingKind.Text, 0, value);

    public float Float => BitConverter.Int32BitsToSingle(Number);
}
