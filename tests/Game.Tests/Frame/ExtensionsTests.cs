/*
 * Covers the general helpers in Extensions: rounding, random picks, text, JSON, scene objects,
 * colours, stream copying and stable sorting. Random tests compare against a second source with
 * the same seed, which shows both which numbers were drawn and whether any were drawn. Object
 * tests use the runtime from the field, whose Step ends a frame and so completes pending
 * destruction.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Newtonsoft.Json;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class ExtensionsTests : IDisposable
{
    /// <summary>
    /// The fixed seed lets tests repeat the runtime's draws with new RandomSource(77).
    /// </summary>
    private readonly TestRuntime _t = new(seed: 77);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Values move outwards, so 1.3 becomes 1.5 and -1.3 becomes -1.5, while exact halves stay. A
    /// very small excess is dropped first: 1.04 and 1.05 both give 1.0.
    /// </summary>
    [Theory]
    [InlineData(1.3, 1.5f)]
    [InlineData(1.5, 1.5f)]
    [InlineData(1.0, 1.0f)]
    [InlineData(0.2, 0.5f)]
    [InlineData(1.75, 2.0f)]
    [InlineData(1.04, 1.0f)]
    [InlineData(1.05, 1.0f)]
    [InlineData(2.3, 2.5f)]
    [InlineData(-1.3, -1.5f)]
    [InlineData(-2.3, -2.5f)]
    [InlineData(0.0, 0.0f)]
    public void RoundToHalf_MovesToTheNextHalfAwayFromZero(double number, float expected) =>
        Assert.Equal(expected, Extensions.RoundToHalf(number));

    [Fact]
    public void RandomElement_DrawsFromTheGivenSeededSource()
    {
        // Each element equals its index, so the picks can be compared directly with the indexes
        // drawn from the second source.
        int[] list = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];
        var picks = Enumerable.Range(0, 20).Select(_ => list.RandomElement(_t.Runtime.Random)).ToList();

        var expected = new RandomSource(77);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => expected.Range(0, 10)), picks);
        Assert.True(picks.Distinct().Count() > 1, "calls in quick succession must not repeat one pick");
        Assert.Equal("only", new[] { "only" }.RandomElement(_t.Runtime.Random));
    }

    [Fact]
    public void RandomElement_OfAnEmptyList_IsAClearError()
    {
        var ex = Assert.Throws<ArgumentException>(() => Array.Empty<int>().RandomElement(_t.Runtime.Random));
        Assert.Contains("at least one element", ex.Message);
    }

    [Fact]
    public void DefaultRandomElement_GivesTheFallbackForNoElements_WithoutDrawing()
    {
        Assert.Equal(-1, new List<int>().DefaultRandomElement(-1, _t.Runtime.Random));
        // A null list is treated like an empty one.
        Assert.Equal(-1, ((List<int>?)null).DefaultRandomElement(-1, _t.Runtime.Random));

        // Both sources give the same next number only if the calls above drew nothing.
        Assert.Equal(new RandomSource(77).Range(0, 1000), _t.Runtime.Random.Range(0, 1000));
    }

    [Fact]
    public void ShuffleList_OfTwo_SwapsOrKeeps_WithEqualChance()
    {
        var random = new RandomSource(5);
        var swapped = 0;
        for (var i = 0; i < 4000; i++)
        {
            var pair = new List<int> { 1, 2 };
            pair.ShuffleList(random);
            if (pair[0] == 2)
                swapped++;
        }
        // About 2000 swaps are expected with a standard deviation near 32, so the bounds are
        // roughly six deviations wide. They catch a biased shuffle but not ordinary chance.
        Assert.InRange(swapped, 1800, 2200);
    }

    [Fact]
    public void ShuffleList_KeepsEveryElement_AndShortListsDrawNothing()
    {
        var list = Enumerable.Range(0, 50).ToList();
        list.ShuffleList(_t.Runtime.Random);
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // Depends on the fixed seed: a shuffle may in principle return the starting order.
        Assert.NotEqual(Enumerable.Range(0, 50), list);

        var random = new RandomSource(3);
        new List<int> { 9 }.ShuffleList(random);
        new List<int>().ShuffleList(random);
        // Lists of one or no element need no swap and must leave the random sequence where it was.
        Assert.Equal(new RandomSource(3).Range(0, 1000), random.Range(0, 1000));
    }

    /// <summary>
    /// The remaining characters are lowered as well: "hELLO wORLD" becomes "Hello world". Null
    /// gives empty text.
    /// </summary>
    [Theory]
    [InlineData("hELLO wORLD", "Hello world")]
    [InlineData("a", "A")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void FirstCharToUpper_UpperCasesOnlyTheVeryFirstCharacter(string? text, string expected) =>
        Assert.Equal(expected, Extensions.FirstCharToUpper(text));

    /// <summary>
    /// Letters and digits outside the ASCII range are refused, even though Unicode classes them as
    /// letters and digits. Empty text is accepted, so a caller that needs a name must check the
    /// length itself.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("Player_01", true)]
    [InlineData("two words", false)]
    [InlineData("dash-ed", false)]
    [InlineData("Игрок", false)]
    [InlineData("٣", false)]
    public void CheckText_AcceptsOnlyLettersDigitsAndUnderscores(string text, bool expected) =>
        Assert.Equal(expected, Extensions.CheckText(text));

    [Fact]
    public void Base64_RoundTripsUtf8Text_AndRefusesMalformedInput()
    {
        // Three Cyrillic letters take two bytes each in UTF-8, and six bytes make eight Base64
        // characters without padding.
        Assert.Equal("0JzQuNGA", Extensions.Base64Encode("Мир"));
        Assert.Equal("Мир", Extensions.Base64Decode("0JzQuNGA"));
        Assert.Throws<FormatException>(() => Extensions.Base64Decode("not base64!"));
    }

    public enum Mood
    {
        Calm,
        Angry,
    }

    public class Note
    {
        public Mood Mood;
        public Dictionary<Mood, int> Counts = [];
        /// <summary>
        /// Starts filled on purpose: Json.NET by default adds loaded items to an existing list,
        /// which would give 1, 2, 7 after the round trip.
        /// </summary>
        public List<int> Marks = [1, 2];
    }

    [Fact]
    public void Json_RoundTripsInTheStoredForm()
    {
        var note = new Note { Mood = Mood.Angry, Counts = { [Mood.Calm] = 2 }, Marks = [7] };

        var compact = Extensions.ToJson(note, Formatting.None);
        var indented = Extensions.ToJson(note, Formatting.Indented);

        // An enumeration is stored as a number when it is a value, but by name when it is a
        // dictionary key. Renaming a member therefore breaks stored maps, and reordering members
        // changes stored values.
        Assert.Equal("{\"Mood\":1,\"Counts\":{\"Calm\":2},\"Marks\":[7]}", compact);
        Assert.Contains('\n', indented);
        var back = Extensions.FromJson<Note>(indented)!;
        Assert.Equal(Mood.Angry, back.Mood);
        Assert.Equal(2, back.Counts[Mood.Calm]);
        Assert.Equal([7], back.Marks);
        Assert.Equal(3, Extensions.FromJson<int>(Extensions.ToJson(3, Formatting.Indented)));
    }

    [Fact]
    public void FromJson_RefusesTypeNamesOutsideTheGamesList()
    {
        // "$type" lets JSON name the class to create, so loading must accept registered names
        // only.
        const string text = "{ \"$type\": \"System.IO.FileInfo, System.IO.FileSystem\", \"FileName\": \"x\" }";

        var ex = Assert.ThrowsAny<JsonSerializationException>(() => Extensions.FromJson<object>(text));

        // FindIn looks for the refusal in the caught exception, so the test does not depend on the
        // exact type thrown.
        Assert.NotNull(StoredTypeRefusedException.FindIn(ex));
        Assert.Throws<JsonReaderException>(() => Extensions.FromJson<Note>("{ broken"));
    }

    [Fact]
    public void StoredTypeBinder_MapsEachNameToOneClass()
    {
        var binder = new StoredTypeBinder("Marrowick").Register<Note>("Test.Note");

        // The module name is ignored when reading; the class name alone decides.
        Assert.Equal(typeof(Note), binder.BindToType("Anything", "Test.Note"));
        binder.BindToName(typeof(Note), out var module, out var name);
        Assert.Equal(("Marrowick", "Test.Note"), (module, name));
        // The mapping is one to one: a name cannot get a second class, nor a class a second name.
        Assert.Throws<ArgumentException>(() => binder.Register<Mood>("Test.Note"));
        Assert.Throws<ArgumentException>(() => binder.Register<Note>("Test.Other"));
        Assert.Throws<StoredTypeRefusedException>(() => binder.BindToType(null, "Test.Other"));
    }

    [Fact]
    public void NormalizeDirection_IsAUnitVector_OrZeroForOnePoint()
    {
        var owner = new GameObject("owner").Transform;
        var target = new GameObject("target").Transform;
        owner.Position = new Vector3(1, 1, 0);
        target.Position = new Vector3(4, 5, 0);

        // The difference is (3, 4, 0) with length 5, which gives 0.6 and 0.8.
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), Extensions.NormalizeDirection(owner, target));
        // Equal points have length 0, and plain division would produce NaN.
        Assert.Equal(Vector3.Zero, Extensions.NormalizeDirection(owner.Position, owner.Position));
    }

    /// <summary>
    /// Builds a parent at the origin whose children are named by index and stand at x = 0, 1, 2 and
    /// so on.
    /// </summary>
    private static Transform Parent(int children)
    {
        var parent = new GameObject("parent").Transform;
        for (var i = 0; i < children; i++)
            new GameObject("child" + i, parent).Transform.Position = new Vector3(i, 0, 0);
        return parent;
    }

    [Fact]
    public void ClearChildObjects_DestroysFromTheIndexOn_AtTheEndOfTheFrame()
    {
        var parent = Parent(4);
        // Copied first, because destroyed children leave the parent and could not be inspected
        // through it later.
        var children = parent.Children.ToArray();

        parent.ClearChildObjects(2);
        // Destruction waits for the end of the frame, so code running in the same frame still sees
        // all four children.
        Assert.Equal(4, parent.ChildCount);
        _t.Step();

        Assert.Equal(["child0", "child1"], parent.Children.Select(c => c.GameObject.Name));
        Assert.True(children[3].GameObject.IsDestroyed);

        parent.ClearChildObjects();
        _t.Step();
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void UnParentedAllChildObjects_MakesThemRoots_KeepingWorldPlacement()
    {
        var parent = Parent(2);
        // Moving the parent carries the second child from x 1 to 11, and that world position must
        // survive the detachment.
        parent.Position = new Vector3(10, 0, 0);
        var second = parent.GetChild(1);

        parent.UnParentedAllChildObjects();

        Assert.Equal(0, parent.ChildCount);
        Assert.Null(second.Parent);
        Assert.Equal(new Vector3(11, 0, 0), second.Position);
    }

    [Fact]
    public void RecursiveSetters_ReachEveryDescendant()
    {
        var parent = Parent(2);
        var grandchild = new GameObject("grandchild", parent.GetChild(0));

        parent.ChangeLayerRecursive(21);
        parent.SetActiveRecursive(false);

        Assert.Equal(21, grandchild.Layer);
        // ActiveSelf is the object's own switch. Switching off only the parent would leave it true
        // here.
        Assert.False(grandchild.ActiveSelf);
        Assert.False(parent.GetChild(1).GameObject.ActiveSelf);
        parent.SetActiveRecursive(true);
        Assert.True(grandchild.ActiveInHierarchy);
    }

    /// <summary>
    /// In the short forms each digit is doubled, so 8 becomes 88 hex = 136. Without alpha digits
    /// the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    public void GetHexColor_ReadsHtmlColours(string text, int r, int g, int b, int a) =>
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), Extensions.GetHexColor(text).ToBytes());

    [Fact]
    public void GetHexColor_OfABadText_IsWhiteWithAnErrorLine()
    {
        // Announces the error line that the five-digit text below will cause.
        _t.Log.ExpectError("is not an HTML colour");

        Assert.Equal(Color.White, Extensions.GetHexColor("#12345"));
        Assert.Single(_t.Log.Errors);
    }

    [Fact]
    public void CovertToHex_WritesRedGreenBlueWithoutAlpha()
    {
        // The alpha of 10 is left out, so a colour with transparency does not survive a round trip
        // through this text.
        Assert.Equal("FF8000", Extensions.CovertToHex(Color.FromBytes(255, 128, 0, 10)));
        Assert.Equal("0A0B0C", Extensions.CovertToHex(Extensions.GetHexColor("#0a0b0c")));
    }

    [Fact]
    public void CopyTo_CopiesEveryByte()
    {
        var bytes = Enumerable.Range(0, 10_000).Select(i => (byte)i).ToArray();
        using var source = new MemoryStream(bytes);
        using var target = new MemoryStream();

        Extensions.CopyTo(source, target);

        Assert.Equal(bytes, target.ToArray());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(40, 4)]
    [InlineData(40, 1000)]
    public void SortStable_AndStableOrder_OrderAsLinqDoes_KeepingTiesInTheirOrder(int count, int distinctKeys)
    {
        var random = new Random(count * 31 + distinctKeys);
        // Subtracting half the range makes some keys negative: with 4 keys they run from -2 to 1.
        var items = Enumerable.Range(0, count).Select(i => new Tagged(random.Next(distinctKeys) - (distinctKeys / 2), i)).ToList();
        // LINQ's OrderBy is stable, which makes it the reference for both helpers.
        var expected = items.OrderBy(t => t.Key).ToList();

        var sorted = items.ToList();
        Extensions.SortStable(sorted, (a, b) => a.Key.CompareTo(b.Key));
        // Returns positions and not items, so the result is compared after looking each one up.
        var order = Extensions.StableOrder(items.Select(t => t.Key).ToArray());

        Assert.Equal(expected, sorted);
        Assert.Equal(expected, order.Select(i => items[i]));
    }

    /// <summary>
    /// Place records the starting position. As records compare by all fields, two items with equal
    /// keys in swapped order make the test fail.
    /// </summary>
    private sealed record Tagged(int Key, int Place);
}
