/*
 * Checks what a hit does to a unit's look: the red tint on its parts, the brief flash of its
 * outline, and the recolouring of unit and weapon outlines together. Hits go through
 * TakeDamagePure on the damage handler, and the tests then read material and outline colours while
 * stepping the clock. The outline recolorer keeps the look it found, so CheckWeapon has to run
 * after a weapon or its outline changes and before SetColors.
 */
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class HitFlashTests
{
    /// <summary>
    /// One untinted renderer is enough to make this false.
    /// </summary>
    private static bool IsTinted(BattleSceneUnit unit) =>
        unit.PartsList.SelectMany(p => p.Renderers).All(r => r.Material.Color.R >= 1f && r.Material.Color.G == 0f);

    private static BattleSceneUnitDamageModuleHandler Damage(BattleSceneUnit unit) => unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!;

    [Fact]
    public void HitsEveryTenthOfASecond_KeepTheUnitRed_UntilAFifthOfASecondAfterTheLast()
    {
        using var rig = new MovementRig();
        var unit = rig.Walker(8, 1);
        // Enough health that the five hits of 1 cannot kill the unit and bring its death into the
        // test.
        unit.SetStat(StatType.HealthMax, 1000);
        unit.SetStat(StatType.Health, 1000);
        // Copied into a list now; a lazy query would read the colours only at the end and compare
        // them with themselves.
        var colours = unit.PartsList.SelectMany(p => p.Renderers).Select(r => r.Material.Color).ToList();

        for (var i = 0; i < 5; i++)
        {
            Damage(unit).TakeDamagePure(1, false);
            Assert.True(IsTinted(unit));
            rig.Seconds(0.1f);
            Assert.True(IsTinted(unit));
        }
        // Together with the last 0.1 s of the loop this is 0.24 s after the last hit, just past
        // the fifth of a second.
        rig.Seconds(0.14f);

        Assert.Equal(colours, unit.PartsList.SelectMany(p => p.Renderers).Select(r => r.Material.Color));
    }

    [Fact]
    public void ANoticeOfNoDamage_DoesNotTint_AndForceFadeEndsATintAtOnce()
    {
        using var rig = new MovementRig();
        var unit = rig.Walker(8, 1);
        var recolorer = unit.GetModule<BattleSceneUnitDamageRecolorer>(false, false)!;

        Damage(unit).TakeDamagePure(0, false);
        Assert.Equal(Color.White, recolorer.Current);

        Damage(unit).TakeDamagePure(1, false);
        recolorer.ForceFade();
        Assert.False(IsTinted(unit));
        // Waits beyond the normal fade, so a fade left running by the hit would show if it changed
        // the colour again.
        rig.Seconds(0.3f);
        Assert.Equal(recolorer.Normal, recolorer.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOutline_FlashesGreyOnAHitWhileItIsOn_ForAFiftiethOfASecondAndABit(bool on)
    {
        using var rig = new MovementRig();
        var unit = rig.Walker(8, 1);
        var outliner = unit.GetModule<BattleSceneUnitDamageOutliner>(false, false)!;
        outliner.UpdateState(on);
        Assert.Equal(on, unit.Outline!.Enabled);

        Damage(unit).TakeDamagePure(1, false);

        // With the outline off, the hit must leave its colour alone.
        Assert.Equal(on ? outliner.TakeDamage : outliner.Normal, unit.Outline.Color);
        rig.Seconds(0.08f);
        Assert.Equal(outliner.Normal, unit.Outline.Color);
    }

    [Fact]
    public void SetColors_OnAWeaponWithoutOutline_ChangesOnlyTheUnit_AndSetNormalPutsBackWhatWasFound()
    {
        using var rig = new MovementRig();
        var unit = rig.Walker(8, 1);
        var recolorer = unit.GetModule<BattleSceneUnitModuleOutlinerRecolorer>(false, false)!;
        var found = (unit.Outline!.Color, unit.Outline.Width);
        var gun = unit.Weapon!.GetComponentInChildren<MeshOutline>(true)!;
        var gunLook = (gun.Color, gun.Width);
        rig.Runtime.DestroyImmediate(gun);
        // The recolorer must look at the weapon again, now without an outline, so that SetColors
        // does not write to the destroyed one.
        recolorer.CheckWeapon(unit.Weapon);

        recolorer.SetColors(new Color(1f, 0.2f, 0.1f), 6f);
        Assert.Equal((new Color(1f, 0.2f, 0.1f), 6f), (unit.Outline.Color, unit.Outline.Width));
        Assert.Equal(gunLook, (gun.Color, gun.Width));

        recolorer.SetNormal();
        Assert.Equal(found, (unit.Outline.Color, unit.Outline.Width));
    }

    [Fact]
    public void AfterAWeaponChange_SetNormal_RestoresTheNewWeaponsOutlineAsItWasWhenTakenUp()
    {
        using var rig = new MovementRig();
        var player = rig.Player();
        var recolorer = player.GetModule<BattleSceneUnitModuleOutlinerRecolorer>(false, false)!;
        var weapon = MovementRig.Arm(player, "item_weapon_pistol");
        var outline = weapon.GetComponentInChildren<MeshOutline>(true) ?? weapon.GameObject.AddComponent<MeshOutline>();
        outline.Color = new Color(0.2f, 0.9f, 0.3f);
        outline.Width = 3f;
        // Called after the colour and width are set, since these are the values SetNormal has to
        // bring back.
        recolorer.CheckWeapon(weapon);

        recolorer.SetColors(Color.Red, 8f);
        Assert.Equal((Color.Red, 8f), (outline.Color, outline.Width));
        recolorer.SetNormal();

        Assert.Equal((new Color(0.2f, 0.9f, 0.3f), 3f), (outline.Color, outline.Width));
    }
}
