/*
 * Checks that FindHooks reports exactly the frame hooks a component type overrides. A handful of
 * nested types cover the awkward forms of overriding by hand, and a sweep over the engine's own
 * components compares FindHooks with Declares, which works out the same answer by reflection.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

public class ComponentHooksTests
{
    private sealed class Plain : Component;

    private class UpdatesOnly : Component
    {
        protected override void Update() { }
    }

    private sealed class InheritsUpdate : UpdatesOnly
    {
        protected override void Start() { }
    }

    /// <summary>
    /// Its override sits in a constructed generic type, so FromGeneric must report LateUpdate from
    /// GenericBase&lt;int&gt; beside its own sealed FixedUpdate.
    /// </summary>
    private abstract class GenericBase<T> : Component
    {
        protected override void LateUpdate() { }
    }

    private sealed class FromGeneric : GenericBase<int>
    {
        protected sealed override void FixedUpdate() { }
    }

    // A method that hides the hook is not the hook: the loop would call the base's, which does nothing.
    private sealed class Hides : Component
    {
        public new void Update() { }
    }

    public static TheoryData<Type, bool, bool, bool, bool> Cases => new()
    {
        { typeof(Plain), false, false, false, false },
        { typeof(UpdatesOnly), true, false, false, false },
        { typeof(InheritsUpdate), true, false, false, true },
        { typeof(FromGeneric), false, true, true, false },
        { typeof(Hides), false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_AreTheOverriddenOnes(Type type, bool update, bool fixedUpdate, bool lateUpdate, bool start)
    {
        // No constructor runs here, so FindHooks has to answer from the type alone and not from
        // any field a constructor would set.
        var hooks = ((Component)RuntimeHelpers.GetUninitializedObject(type)).FindHooks();
        Assert.Equal((update, fixedUpdate, lateUpdate, start), (hooks.Update, hooks.FixedUpdate, hooks.LateUpdate, hooks.Start));
    }

    [Fact]
    public void Hooks_OfEveryEngineComponent_MatchTheirDeclarations()
    {
        // Abstract and open generic types are left out because no object of them can be made.
        var types = typeof(Component).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToList();
        // Without this, a filter that matched nothing would let the loop pass without checking a
        // single type.
        Assert.NotEmpty(types);
        foreach (var type in types)
        {
            var hooks = ((Component)RuntimeHelpers.GetUninitializedObject(type)).FindHooks();
            Assert.True((Declares(type, "Update"), Declares(type, "FixedUpdate"), Declares(type, "LateUpdate"), Declares(type, "Start"))
                == (hooks.Update, hooks.FixedUpdate, hooks.LateUpdate, hooks.Start), type.FullName);
        }
    }

    // The rule read from the declarations: an override of the base's hook somewhere below the base.
    private static bool Declares(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetBaseDefinition follows overrides back to the first declaration. For InheritsUpdate it
        // leads from UpdatesOnly.Update to Component, so the answer is true; a method declared
        // with new is its own base definition and fails the second test; a hook nobody overrides
        // is still declared by Component and fails the third.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
