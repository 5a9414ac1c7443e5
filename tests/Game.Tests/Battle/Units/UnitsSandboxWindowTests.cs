using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

/// <summary>The units sandbox in a real window: every slot of the lineup shows its unit; the picture is kept.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class UnitsSandboxWindowTests
{
    private static readonly Color[] _backgrounds = [new(0.11f, 0.13f, 0.17f), new(0.24f, 0.27f, 0.3f)];

    [WindowFact]
    public void Lineup_DrawsAUnitInEverySlot()
    {
        var sandbox = new UnitsSandbox();
        Camera? camera = null;
        var shot = SandboxWindow.Shoot(sandbox, "units-lineup", 300, runtime =>
        {
            if (runtime.Clock.FrameCount < 20)
                return false;
            camera = Camera.Main(runtime);
            return true;
        },
        // Game time held to a 60th a frame: a slow frame must not let the gunners cut the row's first
        // body (the plant bulb) to pieces before the picture.
        runtime => runtime.Clock.MaximumDeltaTime = 1f / 60f);

        Assert.Equal(30, sandbox.Slots.Count);
        foreach (var slot in sandbox.Slots)
        {
            var centre = camera!.WorldToScreenPoint(slot.Place + new Vector3(0f, 0.45f, 0f));
            var drawn = 0;
            for (var dy = -10; dy <= 10; dy += 2)
            {
                for (var dx = -10; dx <= 10; dx += 2)
                {
                    var x = Math.Clamp((int)centre.X + dx, 0, shot.Width - 1);
                    var y = Math.Clamp(shot.Height - 1 - (int)centre.Y + dy, 0, shot.Height - 1);
                    if (SandboxWindow.FromBackground(shot.GetPixel(x, y), _backgrounds) > 0.12f)
                        drawn++;
                }
            }
            Assert.True(drawn >= 3, $"slot of {slot.Id} at {centre.X:0},{centre.Y:0} shows {drawn} unit pixels");
        }
    }
}
