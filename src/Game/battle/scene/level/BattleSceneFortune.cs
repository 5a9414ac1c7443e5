using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>A fortune wheel that only turns: <see cref="Spin"/> turns it once in 2 s, then once more in 1 to 3 s.</summary>
public class BattleSceneFortune : Component
{
#pragma warning disable CS0649 // set by the level scene document
    private Transform? _rotateFortune;
#pragma warning restore CS0649

    public Transform? Wheel => _rotateFortune;

    /// <summary>For controls and animations; nothing in the game calls it.</summary>
    public void Spin()
    {
        if (_rotateFortune is null)
            return;
        var wheel = _rotateFortune;
        var turn = new Vector3(0f, 0f, 360f);
        wheel.TweenRotate(turn, 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).OnComplete(() =>
        {
            // Cosmetic: the wheel never draws from the battle's own random source.
            var seconds = Runtime.Random.Range(1, 4);
            wheel.TweenRotate(turn, seconds, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        });
    }

    /// <summary>Does nothing; the wheel's result is the roulette window's.</summary>
    public void CalculateWinner()
    {
    }

    /// <summary>Does nothing.</summary>
    public void RoundDone()
    {
    }
}
