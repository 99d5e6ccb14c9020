using BenchmarkDotNet.Attributes;
using Unbroken.Flow;

namespace Unbroken.Benchmarks;

/// <summary>
/// Firing events is on the per-frame path (hint timer, stroke steps), so it must stay cheap and
/// allocation-free, also when a handler fires another event from inside a delivery.
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private int _deliveries;

    [GlobalSetup]
    public void Setup()
    {
        SEventManager.ResetForTests();
        SEventManager.RegisterEvent(SEventManager.EVENT.PASS_CURRENT_MISSION, OnPass);
        SEventManager.RegisterEvent(SEventManager.EVENT.PASS_CURRENT_MISSION, OnOther);
        SEventManager.RegisterEvent(SEventManager.EVENT.DISABLE_REMIND_END, OnOther);
    }

    [GlobalCleanup]
    public void Cleanup() => SEventManager.ResetForTests();

    [Benchmark]
    public void FireWithNoListener() => SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_GAME);

    [Benchmark]
    public void FireWithNestedFire() => SEventManager.FireEvent(SEventManager.EVENT.PASS_CURRENT_MISSION);

    private void OnPass(SEventManager.EVENT ev, List<object> args)
    {
        _deliveries++;
        SEventManager.FireEvent(SEventManager.EVENT.DISABLE_REMIND_END);
    }

    private void OnOther(SEventManager.EVENT ev, List<object> args) => _deliveries++;
}
