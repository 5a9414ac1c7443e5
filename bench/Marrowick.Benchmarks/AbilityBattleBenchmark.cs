using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One headless frame of the 40-gunner battle, plain (the baseline) and with one side holding burning
/// and freezing ammo, a thermal field, drone shields and mines: the cost of the weapon-hit hooks, the
/// marks they leave and the turning fields. Goal: a small ratio, and no allocation per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class AbilityBattleBenchmark
{
    private static readonly string[] _effects =
    [
        "effect_unit_player_burn_1", "effect_unit_player_cryo_ammo_1", "effect_unit_player_thermal_field_1",
        "effect_unit_player_drone_shield_1", "effect_unit_player_mine",
    ];

    private readonly BenchHosts _hosts = new();
    private HeadlessHost _plain = null!;
    private HeadlessHost _abilities = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = Battle(withAbilities: false);
        _abilities = Battle(withAbilities: true);
    }

    [GlobalCleanup]
    public void Cleanup() => _hosts.Dispose();

    [Benchmark(Baseline = true)]
    public void Plain40() => _plain.Step();

    [Benchmark]
    public void WithAbilities40() => _abilities.Step();

    private HeadlessHost Battle(bool withAbilities)
    {
        var host = _hosts.New();
        var arena = UnitBattleArena.Build(host.Runtime, 40);
        host.Step(2);
        if (withAbilities)
        {
            var factory = arena.Controller.EffectsFactory!;
            foreach (var unit in arena.Units)
                if (unit.Team == 0)
                    foreach (var id in _effects)
                        if (EffectProvider.Instance.GetItem(id) is { } effect)
                            factory.InstantEffect(unit, effect);
        }
        host.Step(300);
        return host;
    }
}
