/*
 * Hands each StableList, through its type argument, a ref to an int stored on the member itself.
 * One object can be in several lists at once, so no two lists may share a field.
 */
namespace Duskwater.Engine;

// The fields on bodies and colliders where the world's member lists keep their slots.
public sealed partial class PhysicsWorld
{
    private readonly struct BodySlot : ISlotField<Rigidbody>
    {
        public static ref int Of(Rigidbody rb) => ref rb.BodySlot;
    }

    /// <summary>
    /// Parking removes a body from _liveList while it stays in _bodyList.
    /// </summary>
    private readonly struct LiveSlot : ISlotField<Rigidbody>
    {
        public static ref int Of(Rigidbody rb) => ref rb.LiveSlot;
    }

    private readonly struct DynamicSlot : ISlotField<Rigidbody>
    {
        public static ref int Of(Rigidbody rb) => ref rb.DynamicSlot;
    }

    private readonly struct ColliderSlot : ISlotField<Collider>
    {
        public static ref int Of(Collider c) => ref c.ColliderSlot;
    }

    /// <summary>
    /// Attach skips _placedList for a collider on its body's own transform.
    /// </summary>
    private readonly struct PlacedSlot : ISlotField<Collider>
    {
        public static ref int Of(Collider c) => ref c.PlacedSlot;
    }

    private readonly struct TriggerSlot : ISlotField<Collider>
    {
        public static ref int Of(Collider c) => ref c.TriggerSlot;
    }
}
