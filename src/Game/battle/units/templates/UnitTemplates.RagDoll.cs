using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class UnitTemplates
{
    // Bone masses chosen so a knocked-down body keeps the unit's own speed (the doll scales it by mass / 60 x 7).
    private const float BoneMass = 60f / 7f;

    /// <summary>Units that can be knocked down get a rag doll: a box body per bone, jointed to its parent bone.</summary>
    private static void AddRagDoll(BattleSceneUnit unit, GameObject model, Dictionary<string, GameObject> bones, BodyPlan plan, Static.Unit data)
    {
        if (data.AvailableStates.Length <= (int)UnitStateType.IsBroken || !data.AvailableStates[(int)UnitStateType.IsBroken])
            return;
        foreach (var piece in plan.Pieces)
        {
            if (!bones.TryGetValue(piece.Bone, out var bone))
                continue;
            // Bones meet floors and walls only, so a fallen body never blocks the living.
            bone.Layer = Layers.UnitEnvironmentVision;
            var box = bone.AddComponent<BoxCollider>();
            box.Center = Forward(piece.Offset);
            box.Size = Forward(piece.Size);
            var body = bone.AddComponent<Rigidbody>();
            body.Mass = BoneMass;
            if (piece.Parent.Length > 0 && bones.TryGetValue(piece.Parent, out var parent))
            {
                var joint = bone.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parent.GetComponent<Rigidbody>();
                joint.Swing1Limit = 40f;
                joint.Swing2Limit = 40f;
            }
        }
        var doll = Module<BattleSceneUnitModuleRagDoll>(unit, "rag_doll");
        doll.BoneRoot = model.Transform;
        doll.BuildParts();
    }
}
