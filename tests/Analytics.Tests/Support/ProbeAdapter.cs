/*
 * Turns each overridden adapter call into one line of text in a list the caller owns, so a test
 * checks who was called, with what and in which order by comparing strings. Adapters that share a
 * list interleave their lines in call order.
 */
using InformationCollection;

namespace Analytics.Tests.Support;

/// <summary>An adapter that writes every call it gets, with its own name, into a shared journal.</summary>
internal sealed class ProbeAdapter(string name, IcSdkEnum own, List<string> journal) : ICMgrBase
{
    public override IcSdkEnum GetIcSdkEnum() => own;

    public override void Init(ICConfigBase iCConfigBase) => journal.Add($"{name}.Init({iCConfigBase.AssetPath})");

    public override void SendEvent(string key) => journal.Add($"{name}.SendEvent({key})");

    public override void SendEvent(string key, string value) => journal.Add($"{name}.SendEvent({key},{value})");

    /// <summary>
    /// Pairs are joined in the dictionary's enumeration order, as in
    /// "Qbr.SendEvent(Level,a=1;b=2)".
    /// </summary>
    public override void SendEvent(string eventName, Dictionary<string, string> dict) =>
        journal.Add($"{name}.SendEvent({eventName},{string.Join(";", dict.Select(p => p.Key + "=" + p.Value))})");

    /// <summary>
    /// Invariant formatting keeps the decimal point on every machine: 0.99 is written as "0.99".
    /// </summary>
    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum) =>
        journal.Add(FormattableString.Invariant($"{name}.BuyEvent({commodityName},{price:R},{currencyEnum})"));

    public override void OnUpdate() => journal.Add($"{name}.OnUpdate");

    public override void Close() => journal.Add($"{name}.Close");

    public override void OnApplicationPause(bool pauseStatus) => journal.Add($"{name}.Pause({pauseStatus})");
}
