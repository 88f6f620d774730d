/*
 * Builds scene objects from code and hands back the part the caller goes on to configure. Node
 * makes a named child with a local pose; Mesh and Sprite start from a Node and hang a renderer on
 * it, while AddMesh does that for an object that already exists. Chevron and Burst are assembled
 * from these pieces. Nothing is cached here: each call to Flat or Lit makes a new material, so
 * callers that want one look shared must keep the material and pass it on.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>Small helpers for putting together objects and their looks in code.</summary>
internal static class SceneKit
{
    public static SceneObject Node(SceneObject parent, string name, Vector3 localPosition = default, Vector3 localEuler = default)
    {
        var o = new SceneObject(name, parent)
        {
            localPosition = localPosition,
            localEulerAngles = localEuler,
        };
        return o;
    }

    public static MeshRenderer Mesh(SceneObject parent, string name, MeshShape shape, Material material,
        Vector3 localPosition, Vector3 localScale, Vector3 localEuler = default)
    {
        var o = Node(parent, name, localPosition, localEuler);
        o.localScale = localScale;
        return AddMesh(o, shape, material);
    }

    /// <summary>
    /// Mesh has no radius parameter and so ends up with the default here; a shape that needs
    /// another roundness takes Node plus AddMesh, as the snake's head does with 0.4.
    /// </summary>
    public static MeshRenderer AddMesh(SceneObject o, MeshShape shape, Material material, float cornerRadius = 0.15f)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.sharedMaterial = material;
        renderer.cornerRadius = cornerRadius;
        return renderer;
    }

    public static SpriteRenderer Sprite(SceneObject parent, string name, Color color, Vector3 localPosition, Vector2 size, int sortingOrder = 0)
    {
        var o = Node(parent, name, localPosition);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.color = color;
        sprite.size = size;
        sprite.sortingOrder = sortingOrder;
        return sprite;
    }

    public static Material Flat(Color color, string name) => new(color, name) { unlit = true };

    public static Material Lit(Color color, string name, Color? top = null) => new(color, name) { topColor = top };

    /// <summary>A chevron (two bars meeting at a point) pointing along local +y, lying in the board plane.</summary>
    public static void Chevron(SceneObject parent, string name, Material material, Vector3 tip, float armLength, float thickness, float height)
    {
        var chevron = Node(parent, name, tip);
        float half = armLength * 0.5f;
        // 0.7071 is the cosine of 45 degrees, so each arm's centre lies half its length back from
        // the tip along its diagonal. With armLength 1 the centres are at (-0.354, -0.354) and
        // (0.354, -0.354), and both centre lines end at the tip.
        float offset = half * 0.7071f;
        Mesh(chevron, "ArmA", MeshShape.Cube, material, new Vector3(-offset, -offset, 0f), new Vector3(armLength, thickness, height), new Vector3(0f, 0f, 45f));
        Mesh(chevron, "ArmB", MeshShape.Cube, material, new Vector3(offset, -offset, 0f), new Vector3(armLength, thickness, height), new Vector3(0f, 0f, -45f));
    }

    /// <summary>A burst effect object, hidden until shown.</summary>
    public static SceneObject Burst(SceneObject parent, string name, Vector3 localPosition, Color[] colors, int particles, float speed)
    {
        var o = Node(parent, name, localPosition);
        var burst = o.AddComponent<ParticleBurst>();
        burst.maxParticles = particles;
        burst.colors = colors;
        burst.minSpeed = speed * 0.5f;
        burst.maxSpeed = speed;
        burst.gravity = Vector3.Zero;
        burst.direction = -Vector3.UnitZ;
        burst.spread = 1f;
        burst.minLifetime = 0.3f;
        burst.maxLifetime = 0.6f;
        // The cap and the count get the same number, so one burst may use the whole allowance.
        o.AddComponent<BurstOnEnable>().count = particles;
        o.SetActive(false);
        return o;
    }
}
