namespace InformationCollection;

/// <summary>Currencies of purchase events; the value names are the currency codes the SDKs receive.</summary>
public enum CurrencyEnum
{
    USD = 0,
    CNY = 1,
    EUR = 2,
}
