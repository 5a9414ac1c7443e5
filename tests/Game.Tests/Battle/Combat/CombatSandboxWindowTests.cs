/*
 * Runs the combat sandbox in a window, waits for a trail near the middle of the scene, and checks
 * the picture at that spot. The callback is asked repeatedly and gathers world points until it
 * returns true; the picture is then compared at those points, projected through the camera kept
 * from the same moment.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

/// <summary>The combat sandbox in a real window: a shot's trail is drawn where the projectile flew; the picture is kept.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class CombatSandboxWindowTests
{
    private static readonly Color[] _backgrounds = [new(0.15f, 0.17f, 0.22f), new(0.18f, 0.21f, 0.27f), new(0.11f, 0.13f, 0.17f)];

    [WindowFact]
    public void Sandbox_DrawsTheTrailsOfShotsInFlight()
    {
        var samples = new List<Vector3>();
        Camera? camera = null;
        var shot = SandboxWindow.Shoot(new CombatSandbox(), "combat-sandbox", 900, runtime =>
        {
            if (runtime.Clock.FrameCount < 30)
                return false;
            foreach (var ammo in runtime.FindObjectsOfType<BattleSceneAmmo>())
            {
                var trail = ammo.GetComponent<TrailRenderer>();
                if (ammo.IsDestroyed || trail is null || trail.PositionCount < 4)
                    continue;
                // Takes the last point but one, so that the sample lies within the drawn line and
                // not at its very end.
                var head = trail.GetPosition(trail.PositionCount - 2);
                if (head.X is > -0.5f and < 0.5f)
                    samples.Add(head);
            }
            camera = Camera.Main(runtime);
            return samples.Count > 0;
        });

        Assert.NotEmpty(samples);
        foreach (var point in samples)
        {
            var screen = camera!.WorldToScreenPoint(point);
            // Screen y counts from the bottom and picture rows from the top, hence the flip: at
            // height 600, y = 100 reads row 499. Clamping keeps points at the edge inside the
            // picture.
            var pixel = shot.GetPixel(Math.Clamp((int)screen.X, 0, shot.Width - 1), Math.Clamp(shot.Height - 1 - (int)screen.Y, 0, shot.Height - 1));
            Assert.True(SandboxWindow.FromBackground(pixel, _backgrounds) > 0.3f, $"trail pixel at {screen.X:0},{screen.Y:0} is {pixel}, too close to the background");
        }
    }
}
