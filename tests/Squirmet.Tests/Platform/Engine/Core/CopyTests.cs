/*
 * Checks how a scene object tree is copied: references to parts inside the tree must lead to the
 * copy's own parts, while references to things outside stay shared. BuildTemplate makes a detached
 * snake whose component holds one field for each kind of reference, and the tests instantiate it
 * and compare the two sides. The awakeSaw text ties this to the lifecycle, as it shows which field
 * values Awake found and which instance a delegate reached.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class CopyTests
{
    private sealed class Segment : Component
    {
        public int index;
    }

    /// <summary>
    /// Each field stands for one case of copying: object, component, list, array, plain values,
    /// outside object, shared asset, delegate and dictionary.
    /// </summary>
    private sealed class SnakeLike : Component
    {
        public SceneObject head = null!;
        public Segment tail = null!;
        public List<Segment> segments = new();
        public Segment[] byIndex = Array.Empty<Segment>();
        public int[] path = Array.Empty<int>();
        public SceneObject outside = null!;
        public Material skin = null!;
        public Action<string>? onTap;
        public Dictionary<int, int> cache = new();
        public string awakeSaw = "";

        /// <summary>
        /// Appends to its own instance's text, which reveals whether a copied delegate calls the
        /// copy or the template.
        /// </summary>
        public void Tapped(string button) => awakeSaw += "tapped:" + button;

        /// <summary>
        /// Reads through head, tail and segments, so it gives "Head/2/3" only if all three are
        /// filled in before Awake runs.
        /// </summary>
        protected internal override void Awake() => awakeSaw = $"{head.name}/{tail.index}/{segments.Count}";
    }

    /// <summary>
    /// Nothing here joins a scene, so Awake does not run on the template and its awakeSaw stays
    /// empty.
    /// </summary>
    private static (SceneObject template, SnakeLike snake, SceneObject outside) BuildTemplate()
    {
        var outside = new SceneObject("Board");
        var template = new SceneObject("Snake") { tag = "Player", layer = 8, localPosition = new Vector3(1, 2, 3) };
        var snake = template.AddComponent<SnakeLike>();
        snake.head = new SceneObject("Head", template);
        var body = new SceneObject("Body", template);
        for (int i = 0; i < 3; i++)
        {
            var seg = new SceneObject("Seg" + i, body).AddComponent<Segment>();
            seg.index = i;
            snake.segments.Add(seg);
        }
        snake.tail = snake.segments[2];
        // The list and the array hold the same three segments, and tail is the last of them, so
        // one part is reachable by several routes.
        snake.byIndex = snake.segments.ToArray();
        snake.path = new[] { 1, 2, 3 };
        snake.outside = outside;
        snake.skin = new Material(Color.red);
        snake.onTap = snake.Tapped;
        snake.cache[1] = 1;
        return (template, snake, outside);
    }

    [Fact]
    public void A_copy_points_at_its_own_parts_and_shares_what_lies_outside()
    {
        var host = new HeadlessHost();
        var (template, original, outside) = BuildTemplate();
        var parent = host.scene.CreateObject("Grid");

        var copyObj = SceneObject.Instantiate(template, parent);
        var copy = copyObj.GetComponent<SnakeLike>()!;

        Assert.Same(parent, copyObj.parent);
        Assert.Equal(("Snake", "Player", 8, new Vector3(1, 2, 3)), (copyObj.name, copyObj.tag, copyObj.layer, copyObj.localPosition));
        Assert.Same(copyObj.Find("Head"), copy.head);
        Assert.Same(copyObj.Find("Body/Seg2")!.GetComponent<Segment>(), copy.tail);
        Assert.Equal(new[] { 0, 1, 2 }, copy.segments.Select(s => s.index));
        // The indexes alone would also match if the list still held the template's segments, so
        // the parentage is checked as well.
        Assert.All(copy.segments, s => Assert.True(s.sceneObject.IsChildOf(copyObj)));
        Assert.All(copy.byIndex, s => Assert.True(s.sceneObject.IsChildOf(copyObj)));
        // The containers themselves must be new, or adding a segment to one snake would change the
        // other.
        Assert.NotSame(original.segments, copy.segments);
        Assert.NotSame(original.path, copy.path);
        Assert.Equal(original.path, copy.path);
        Assert.Same(outside, copy.outside);
        Assert.Same(original.skin, copy.skin);
        Assert.Empty(copy.cache); // not copied: the copy's own fresh dictionary

        // The template's delegate targets the template's component, and the copy's must target the
        // copy.
        copy.onTap!("X");
        // Awake has already written "Head/2/3", so only the last 8 characters are compared.
        Assert.Equal("tapped:X", copy.awakeSaw[^"tapped:X".Length..]);
        Assert.DoesNotContain("tapped", original.awakeSaw);
    }

    [Fact]
    public void Awake_of_a_copy_sees_its_fields_already_remapped()
    {
        var host = new HeadlessHost();
        var (template, original, _) = BuildTemplate();
        // Passing a component copies its whole object and returns the matching component of the
        // copy.
        var copy = SceneObject.Instantiate(original, host.scene.CreateObject("Grid"));
        Assert.Equal("Head/2/3", copy.awakeSaw);
        Assert.Equal("", original.awakeSaw); // the template never wakes
        Assert.Null(template.scene);
    }

    [Fact]
    public void Copies_of_copies_and_inactive_templates_behave_like_the_original()
    {
        var host = new HeadlessHost();
        var (template, _, _) = BuildTemplate();
        // The inactive state is copied too, which holds back Awake until SetActive(true).
        template.SetActive(false);
        var first = SceneObject.Instantiate(template, host.scene);
        Assert.False(first.activeSelf);
        Assert.Equal("", first.GetComponent<SnakeLike>()!.awakeSaw); // wakes only when shown
        first.SetActive(true);
        Assert.Equal("Head/2/3", first.GetComponent<SnakeLike>()!.awakeSaw);

        // The source is now a live, awakened object, and the second copy must still point at its
        // own head and not at the first copy's.
        var second = SceneObject.Instantiate(first, host.scene);
        Assert.Same(second.Find("Head"), second.GetComponent<SnakeLike>()!.head);
    }

    [Fact]
    public void A_renderer_copy_shares_the_material_until_it_asks_for_its_own()
    {
        var shared = new Material(Color.blue);
        var template = new SceneObject("Cell");
        template.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var scene = new Scene();
        var a = SceneObject.Instantiate(template, scene).GetComponent<MeshRenderer>()!;
        var b = SceneObject.Instantiate(template, scene).GetComponent<MeshRenderer>()!;

        // Reading material gives this renderer its own copy, so the red reaches neither the shared
        // material nor the other renderer.
        a.material.color = Color.red;
        Assert.Equal(Color.blue, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // After that, sharedMaterial of the same renderer returns its own copy.
        Assert.Equal(Color.red, a.sharedMaterial!.color);
    }

    private sealed class Factory : Component
    {
        public SceneObject template = null!;
        public SceneObject? made;
        protected internal override void Start() => made = Instantiate(template);
    }

    [Fact]
    public void A_component_copying_without_a_parent_puts_the_copy_in_its_own_scene()
    {
        var host = new HeadlessHost();
        var (template, _, _) = BuildTemplate();
        var factory = host.scene.CreateObject("Engine").AddComponent<Factory>();
        // The object is already in the scene, but Start waits for the next frame, so the template
        // can still be set here.
        factory.template = template;
        host.Step();
        Assert.Same(host.scene, factory.made!.scene);
        Assert.Equal("Head/2/3", factory.made.GetComponent<SnakeLike>()!.awakeSaw);
        Assert.Null(SceneObject.Instantiate(template, (SceneObject?)null).scene); // a template copied alone stays a template
    }
}
