using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// A unit's object for a test, built inactive and switched on once its parts are in, so the unit
/// wakes with all of them. Parts are added in the order asked, which is the order of the children.
/// </summary>
internal sealed class UnitBody<TUnit>(GameRuntime runtime, string name, Transform? parent = null)
    where TUnit : BattleSceneUnit, new()
{
    private readonly List<Action<TUnit>> _parts = [];

    /// <summary>A centre of mass at that height with a capsule hit box of a unit's height under it.</summary>
    public UnitBody<TUnit> WithCentreAndHitBox(float height = 0.9f) => With(unit =>
    {
        var centre = new GameObject(runtime, "centre", unit.Transform);
        centre.Transform.LocalPosition = new Vector3(0f, height, 0f);
        unit.CenterMass = centre.Transform;
        var body = unit.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        unit.Rigidbody = body;
        var part = new GameObject(runtime, "part", unit.Transform);
        MeshRenderer.Create(part, PrimitiveType.Cube, Color.White);
        unit.PartsList.Add(part.AddComponent<BattleSceneUnitPart>());
        var hitBox = new GameObject(runtime, "hitbox", centre.Transform);
        hitBox.AddComponent<CapsuleCollider>().Height = 1.8f;
        hitBox.AddComponent<DamageModuleHandlerTrigger>().EditorInitialize();
    });

    /// <summary>A bare hit box (no collider) at that height.</summary>
    public UnitBody<TUnit> WithHitBoxAt(float height) => With(unit =>
    {
        var hitBox = new GameObject(runtime, "hitbox", unit.Transform);
        hitBox.Transform.LocalPosition = new Vector3(0f, height, 0f);
        hitBox.AddComponent<DamageModuleHandlerTrigger>();
    });

    /// <summary>An ability container turned a quarter about y, so what is placed in it shows its facing.</summary>
    public UnitBody<TUnit> WithTurnedAbilityContainer() => With(unit =>
    {
        var abilities = new GameObject(runtime, "abilities", unit.Transform);
        abilities.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        unit.AbilityContainer = abilities.Transform;
    });

    public UnitBody<TUnit> WithModule<T>(string moduleName, Action<T>? setUp = null) where T : BattleSceneUnitModule, new() => With(unit =>
    {
        var module = new GameObject(runtime, moduleName, unit.Transform).AddComponent<T>();
        setUp?.Invoke(module);
        unit.Modules.Add(module);
    });

    public UnitBody<TUnit> With(Action<TUnit> part)
    {
        _parts.Add(part);
        return this;
    }

    public TUnit Build()
    {
        var go = new GameObject(runtime, name, parent);
        go.SetActive(false);
        var unit = go.AddComponent<TUnit>();
        foreach (var part in _parts)
            part(unit);
        go.SetActive(true);
        return unit;
    }
}
