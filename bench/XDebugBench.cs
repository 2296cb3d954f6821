using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Keyed log calls on a channel that is switched off, against the bare mask test, 1,000 calls per invocation
/// so that the figures per call rise above the timer's floor. The target is no allocation and a cost close to
/// the mask test; the object-typed call shows the box that the generic forms avoid.
/// </summary>
[MemoryDiagnoser]
public class XDebugBench
{
    private const int Calls = 1000;
    private const uint OffKey = LogHelper.SYS;
    private readonly string _text = "inactive channel";
    private readonly int _number = 42;

    [GlobalSetup]
    public void Setup()
    {
        LogHelper.Init();
        XDebug.SetLogActive(LogHelper.ARA);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public int MaskTest()
    {
        var active = 0;
        for (var i = 0; i < Calls; i++)
        {
            if (XDebug.Active(OffKey))
                active++;
        }
        return active;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void StringContent()
    {
        for (var i = 0; i < Calls; i++)
            XDebug.Log(_text, OffKey);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ValueTypeContent()
    {
        for (var i = 0; i < Calls; i++)
            XDebug.Log(_number, OffKey);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ValueTypeAsObject()
    {
        for (var i = 0; i < Calls; i++)
            XDebug.Log((object)_number, OffKey);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ErrorFormatOneValue()
    {
        for (var i = 0; i < Calls; i++)
            XDebug.LogErrorFormat(OffKey, "got {0}", _number);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ErrorFormatFourTexts()
    {
        for (var i = 0; i < Calls; i++)
            XDebug.LogErrorFormat(OffKey, "{0}{1}{2}{3}", _text, _text, _text, _text);
    }
}
