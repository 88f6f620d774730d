using System.Numerics;
using Raylib_cs;
using Squirmet.Platform.Engine;
using Camera = Squirmet.Platform.Engine.Camera;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using PlatformMaterial = Squirmet.Platform.Engine.Material;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// Draws the platform's scene data with raylib: for each active camera (in depth order) the opaque
/// meshes, sprites, see-through meshes, lines and particles in 3D, then the 3D text labels at their
/// projected points; then the UI canvas; then the cameras' after-render hooks.
/// What the picture does not need is left out, since a software renderer pays for every pixel and
/// every vertex: shapes wholly outside the view are not drawn; a flat backdrop that fills the view
/// behind everything becomes the colour the window is cleared to; a surface is drawn by the shader
/// variant it needs (no texture lookup on a plain colour, no light on an unlit one); opaque
/// surfaces are drawn without blending; and runs of opaque plain-coloured sprites (the board's tiles)
/// go to the window in one draw instead of one each.
/// Steady frames allocate nothing: component lists are reused and text is drawn glyph by glyph.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Color NoCameraBackground = new(30, 34, 48, 255);

    private static readonly Vector3 BoxHalf = new(0.5f), QuadHalf = new(0.5f, 0.5f, 0f);

    private readonly LanguageFonts _fonts;
    private readonly SurfaceShaders _shaders;
    private readonly PlainQuadBatch _plainSprites = new();
    private readonly TextureCache _textures = new();
    private readonly UiRenderer _ui;
    private Material _material;
    private readonly Texture2D _white;

    private readonly Mesh _cube, _sphere, _cylinder, _quad;
    private readonly Dictionary<int, Mesh> _roundedBlocks = new();

    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<MeshRenderer> _seeThrough = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TextLabel> _labels = new();
    private readonly List<ParticleBurst> _bursts = new();
    private readonly List<MeshRenderer> _visibleMeshes = new();
    private readonly List<MeshRenderer> _visibleSeeThrough = new();
    private readonly List<SpriteRenderer> _visibleSprites = new();
    private bool _blending = true;

    public SceneRenderer(LanguageFonts fonts)
    {
        _fonts = fonts;
        _shaders = new SurfaceShaders();
        if (!_shaders.IsReady) throw new InvalidOperationException("The surface shader did not compile (OpenGL 3.3 is needed).");
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _cube = Shapes.Cube();
        _sphere = Shapes.Sphere();
        _cylinder = Shapes.Cylinder();
        _quad = Shapes.Quad();
        _ui = new UiRenderer(fonts, _textures);
    }

    public void Draw(Scene scene)
    {
        _textures.BeginFrame();
        scene.GetCameras(_cameras);
        StableSort(_cameras, static c => c.depth);
        if (_cameras.Count == 0) Raylib.ClearBackground(NoCameraBackground);

        scene.CollectActive(_meshes);
        scene.CollectActive(_sprites);
        scene.CollectActive(_lines);
        scene.CollectActive(_labels);
        scene.CollectActive(_bursts);
        SplitSeeThrough();
        StableSort(_sprites, static s => s.sortingOrder);

        foreach (var camera in _cameras)
        {
            var view = ToRaylib(camera);
            var volume = ViewVolume.Of(camera, (float)Rlgl.GetCullDistanceNear(), (float)Rlgl.GetCullDistanceFar());
            KeepVisible(volume);
            Component? backdrop = null;
            if (camera.clearToColor)
            {
                var background = Mirror.ToRaylib(camera.backgroundColor);
                backdrop = FindBackdrop(volume, background, out var backdropColor);
                FrameClear.To(backdrop != null ? backdropColor : background);
                if (backdrop != null) PaintOutsideView(camera, background);
            }
            Raylib.BeginMode3D(view);
            Letterbox(camera, view);
            foreach (var mesh in _visibleMeshes)
                if (mesh != backdrop) DrawMesh(mesh);
            foreach (var sprite in _visibleSprites)
            {
                if (sprite == backdrop) continue;
                if (sprite.texture == null && sprite.color.a8 == 255) _plainSprites.Add(SpriteWorld(sprite), Mirror.ToRaylib(sprite.color), ref _blending);
                else
                {
                    _plainSprites.Flush();
                    DrawSprite(sprite);
                }
            }
            _plainSprites.Flush();
            foreach (var mesh in _visibleSeeThrough) DrawMesh(mesh);
            Blend(true);
            Rlgl.DisableBackfaceCulling();
            foreach (var line in _lines) DrawLine(line, view);
            foreach (var burst in _bursts) DrawParticles(burst, view);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            foreach (var label in _labels) DrawLabel(label, camera);
        }

        if (scene.canvas is { } canvas && canvas.isActiveAndEnabled) _ui.Draw(canvas);

        Rlgl.DrawRenderBatchActive();
        foreach (var camera in _cameras) camera.onPostRender?.Invoke();
    }

    // ------------------------------------------------------------------ cameras

    /// <summary>The raylib camera for a platform camera, mirrored into raylib's space.</summary>
    public static Camera3D ToRaylib(Camera camera)
    {
        var o = camera.sceneObject;
        var position = o.position;
        return new Camera3D
        {
            Position = Mirror.Point(position),
            Target = Mirror.Point(position + o.forward),
            Up = Mirror.Point(o.up),
            FovY = camera.orthographic ? camera.orthographicSize * 2f : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Draws the camera's view into the canvas' rectangle instead of the whole window, with that
    /// rectangle's aspect, so the board is letterboxed with the HUD as the platform's camera projects it.
    /// </summary>
    private static void Letterbox(Camera camera, Camera3D view)
    {
        var r = camera.pixelRect;
        float pixels = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        Rlgl.Viewport((int)MathF.Round(r.x * pixels), (int)MathF.Round(r.y * pixels),
            (int)MathF.Round(r.width * pixels), (int)MathF.Round(r.height * pixels));
        double aspect = r.width / r.height;
        double near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (view.Projection == CameraProjection.Perspective)
        {
            double top = near * Math.Tan(view.FovY * 0.5 * Math.PI / 180.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        }
        else
        {
            double top = view.FovY / 2.0;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>
    /// Insertion sort by a key: stable, so equal keys keep scene order, and allocation-free (the keys
    /// are non-capturing lambdas, made once). The lists are short or already nearly in order.
    /// </summary>
    private static void StableSort<T>(List<T> items, Func<T, float> key)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var k = key(item);
            var j = i - 1;
            while (j >= 0 && key(items[j]) > k) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }

    private void SplitSeeThrough()
    {
        _seeThrough.Clear();
        var kept = 0;
        for (var i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            var material = m.sharedMaterial;
            if (material != null && material.color.a < 0.999f) _seeThrough.Add(m);
            else _meshes[kept++] = m;
        }
        _meshes.RemoveRange(kept, _meshes.Count - kept);
    }

    // ------------------------------------------------------------------ what a camera can leave out

    /// <summary>The camera's meshes and sprites, less those wholly outside its view.</summary>
    private void KeepVisible(ViewVolume volume)
    {
        _visibleMeshes.Clear();
        _visibleSeeThrough.Clear();
        _visibleSprites.Clear();
        foreach (var mesh in _meshes)
            if (!volume.Outside(mesh.sceneObject.localToWorldMatrix, HalfSize(mesh.shape))) _visibleMeshes.Add(mesh);
        foreach (var mesh in _seeThrough)
            if (!volume.Outside(mesh.sceneObject.localToWorldMatrix, HalfSize(mesh.shape))) _visibleSeeThrough.Add(mesh);
        foreach (var sprite in _sprites)
            if (!volume.Outside(SpriteWorld(sprite), QuadHalf)) _visibleSprites.Add(sprite);
    }

    private static Vector3 HalfSize(MeshShape shape) => shape == MeshShape.Quad ? QuadHalf : BoxHalf;

    private static Matrix4x4 SpriteWorld(SpriteRenderer sprite) =>
        Matrix4x4.CreateScale(sprite.size.X, sprite.size.Y, 1f) * sprite.sceneObject.localToWorldMatrix;

    /// <summary>
    /// The first surface drawn that is one plain colour, fills the whole view with its face to the camera
    /// and lies behind everything else the camera draws, where every surface drawn before it is opaque:
    /// clearing the window to its colour gives the same picture without shading every pixel of the view.
    /// </summary>
    private Component? FindBackdrop(ViewVolume volume, Color background, out Color color)
    {
        color = default;
        // The window outside the camera's rectangle keeps the background; painting it needs an opaque one.
        if (background.A != 255) return null;
        Component? found = null;
        var plane = default(BackdropPlane);
        foreach (var mesh in _visibleMeshes)
        {
            if (found == null && mesh.shape == MeshShape.Quad && IsPlainColor(mesh.sharedMaterial, out color)
                && BackdropPlane.Facing(volume, mesh.sceneObject.localToWorldMatrix, out plane))
            {
                found = mesh;
                continue;
            }
            if (found == null && !IsOpaque(mesh)) return null;
        }
        foreach (var sprite in _visibleSprites)
        {
            if (found == null && sprite.texture == null && sprite.color.a8 == 255
                && BackdropPlane.Facing(volume, SpriteWorld(sprite), out plane))
            {
                found = sprite;
                color = Mirror.ToRaylib(sprite.color);
                continue;
            }
            if (found == null && !IsOpaque(sprite)) return null;
        }
        if (found == null) return null;

        foreach (var mesh in _visibleMeshes)
            if (mesh != found && !plane.InFront(mesh.sceneObject.localToWorldMatrix, HalfSize(mesh.shape))) return null;
        foreach (var mesh in _visibleSeeThrough)
            if (!plane.InFront(mesh.sceneObject.localToWorldMatrix, HalfSize(mesh.shape))) return null;
        foreach (var sprite in _visibleSprites)
            if (sprite != found && !plane.InFront(SpriteWorld(sprite), QuadHalf)) return null;
        foreach (var line in _lines)
            for (var i = 0; i < line.positionCount; i++)
                if (!plane.InFront(line.GetWorldPosition(i), line.width)) return null;
        foreach (var burst in _bursts)
            foreach (ref readonly var p in burst.particles)
                if (!plane.InFront(p.position, p.size)) return null;
        return found;
    }

    /// <summary>An unlit, untextured, opaque material whose face shows one colour.</summary>
    private static bool IsPlainColor(PlatformMaterial? material, out Color color)
    {
        color = default;
        if (material is not { unlit: true, mainTexture: null }) return false;
        var face = material.topColor ?? material.color;
        if (face.a8 != 255 || material.color.a8 != 255) return false;
        color = Mirror.ToRaylib(face);
        return true;
    }

    /// <summary>A surface whose pixels replace what is behind them, so blending them changes nothing.</summary>
    private bool IsOpaque(MeshRenderer mesh)
    {
        var material = mesh.sharedMaterial;
        var alpha = material?.color.a8 ?? 255;
        var top = material?.topColor?.a8 ?? alpha;
        return alpha == 255 && top == 255 && (material?.mainTexture is not { } texture || _textures.IsOpaque(texture));
    }

    private bool IsOpaque(SpriteRenderer sprite) =>
        sprite.color.a8 == 255 && (sprite.texture is not { } texture || _textures.IsOpaque(texture));

    /// <summary>The window outside the camera's rectangle, in the camera's background, as a clear would leave it.</summary>
    private static void PaintOutsideView(Camera camera, Color background)
    {
        var r = camera.pixelRect;
        float pixels = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        // The rectangle as the viewport rounds it, in raylib's screen units with y down.
        float left = MathF.Round(r.x * pixels) / pixels, right = left + MathF.Round(r.width * pixels) / pixels;
        float bottomUp = MathF.Round(r.y * pixels) / pixels, topUp = bottomUp + MathF.Round(r.height * pixels) / pixels;
        float width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float top = height - topUp, bottom = height - bottomUp;
        if (top > 0) Raylib.DrawRectangleRec(new Rectangle(0, 0, width, top), background);
        if (bottom < height) Raylib.DrawRectangleRec(new Rectangle(0, bottom, width, height - bottom), background);
        if (left > 0) Raylib.DrawRectangleRec(new Rectangle(0, top, left, bottom - top), background);
        if (right < width) Raylib.DrawRectangleRec(new Rectangle(right, top, width - right, bottom - top), background);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Blending on or off, changed only when it differs (raylib's batch is drawn first).</summary>
    private void Blend(bool on)
    {
        if (on == _blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    // ------------------------------------------------------------------ meshes and sprites

    private void DrawMesh(MeshRenderer renderer)
    {
        var material = renderer.sharedMaterial;
        var color = material?.color ?? Squirmet.Platform.Engine.Color.white;
        if (color.a <= 0.001f) return;
        var top = material?.topColor ?? color;
        var texture = material?.mainTexture;
        var tiling = material != null ? TextureTransform(material) : new Vector4(1, 1, 0, 0);

        var shader = _shaders.For(lit: !(material?.unlit ?? false), textured: texture != null);
        shader.SetSurface(Mirror.ToVector(top), tiling);
        _material.Shader = shader.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Mirror.ToRaylib(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture != null ? _textures.Get(texture) : _white;
        Blend(!IsOpaque(renderer));
        Raylib.DrawMesh(MeshFor(renderer), _material, Mirror.Transform(renderer.sceneObject.localToWorldMatrix));
    }

    /// <summary>
    /// Tiling and offset as the shader applies them to raylib's texture coordinates (v down), from
    /// the material's, which count v up from the bottom of the picture.
    /// </summary>
    private static Vector4 TextureTransform(PlatformMaterial material)
    {
        var scale = material.textureScale;
        var offset = material.textureOffset;
        return new Vector4(scale.X, scale.Y, offset.X, 1f - scale.Y - offset.Y);
    }

    private Mesh MeshFor(MeshRenderer renderer) => renderer.shape switch
    {
        MeshShape.Cube => _cube,
        MeshShape.Sphere => _sphere,
        MeshShape.Cylinder => _cylinder,
        MeshShape.Quad => _quad,
        MeshShape.RoundedBlock => RoundedBlock(renderer.cornerRadius),
        _ => _cube,
    };

    private Mesh RoundedBlock(float radius)
    {
        // One mesh per hundredth of corner radius: the few radii a scene uses.
        var key = (int)MathF.Round(Math.Clamp(radius, 0f, 0.5f) * 100f);
        if (!_roundedBlocks.TryGetValue(key, out var mesh))
        {
            mesh = Shapes.RoundedBlock(key / 100f);
            _roundedBlocks[key] = mesh;
        }
        return mesh;
    }

    private void DrawSprite(SpriteRenderer sprite)
    {
        if (sprite.color.a <= 0.001f) return;
        var world = SpriteWorld(sprite);
        // Flips mirror the picture through the texture coordinates, never through the transform.
        float tilesX = sprite.tilesPerUnit.X > 0f ? sprite.size.X * sprite.tilesPerUnit.X : 1f;
        float tilesY = sprite.tilesPerUnit.Y > 0f ? sprite.size.Y * sprite.tilesPerUnit.Y : 1f;
        var tiling = new Vector4(sprite.flipX ? -tilesX : tilesX, sprite.flipY ? -tilesY : tilesY, sprite.flipX ? tilesX : 0, sprite.flipY ? tilesY : 0);
        var shader = _shaders.For(lit: false, textured: sprite.texture != null);
        shader.SetSurface(Mirror.ToVector(sprite.color), tiling);
        _material.Shader = shader.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Mirror.ToRaylib(sprite.color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = sprite.texture != null ? _textures.Get(sprite.texture) : _white;
        Blend(!IsOpaque(sprite));
        Raylib.DrawMesh(_quad, _material, Mirror.Transform(world));
    }

    // ------------------------------------------------------------------ lines, particles, labels

    /// <summary>A polyline as a ribbon of its width, turned toward the camera along each segment.</summary>
    private static void DrawLine(LineRenderer line, Camera3D view)
    {
        var count = line.positionCount;
        if (count < 2 || line.color.a <= 0.001f) return;
        var color = Mirror.ToRaylib(line.color);
        var half = line.width * 0.5f;
        var segments = line.loop ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = Mirror.Point(line.GetWorldPosition(i));
            var b = Mirror.Point(line.GetWorldPosition((i + 1) % count));
            var along = b - a;
            var length = along.Length();
            if (length < 1e-5f) continue;
            along /= length;
            // Overlap the joints by half the width so corners do not show gaps.
            a -= along * half;
            b += along * half;
            var toEye = view.Projection == CameraProjection.Orthographic
                ? view.Position - view.Target
                : view.Position - (a + b) * 0.5f;
            var side = Vector3.Cross(along, toEye);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side) * half;
            Quad(a - side, b - side, b + side, a + side, color);
        }
    }

    private static void DrawParticles(ParticleBurst burst, Camera3D view)
    {
        if (burst.particleCount == 0) return;
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        foreach (ref readonly var p in burst.particles)
        {
            var color = burst.ColorOf(p);
            if (color.a <= 0.001f) continue;
            var centre = Mirror.Point(p.position);
            var r = right * (p.size * 0.5f);
            var u = up * (p.size * 0.5f);
            Quad(centre - r - u, centre + r - u, centre + r + u, centre - r + u, Mirror.ToRaylib(color));
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Raylib.DrawTriangle3D(a, b, c, color);
        Raylib.DrawTriangle3D(a, c, d, color);
    }

    /// <summary>A 3D label drawn flat at its projected point, as tall as its font size appears there.</summary>
    private void DrawLabel(TextLabel label, Camera camera)
    {
        var text = label.text;
        if (string.IsNullOrEmpty(text) || label.color.a <= 0.001f) return;
        var o = label.sceneObject;
        var anchor = camera.WorldToScreenPoint(o.position);
        if (anchor.Z <= 0) return; // behind the camera
        var height = MathF.Abs(o.lossyScale.Y) * label.fontSize;
        var topPoint = camera.WorldToScreenPoint(o.position + camera.sceneObject.up * height);
        var size = MathF.Abs(topPoint.Y - anchor.Y);
        if (size < 2f) return;

        var screenHeight = Raylib.GetScreenHeight();
        var centre = new Vector2(anchor.X, screenHeight - anchor.Y);
        var font = _fonts.For(label.font);
        var width = TextPainter.Measure(font, text, 0, text.Length, size);
        var (fx, fy) = AlignmentFractions(label.alignment);
        var topLeft = new Vector2(centre.X - width * fx, centre.Y - size * fy);
        TextPainter.Draw(font, text, 0, text.Length, topLeft, size, Mirror.ToRaylib(label.color));
    }

    /// <summary>How far across (0 left .. 1 right) and down (0 top .. 1 bottom) the anchor lies in the text.</summary>
    public static (float x, float y) AlignmentFractions(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    public void Dispose()
    {
        _textures.Dispose();
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_quad);
        foreach (var mesh in _roundedBlocks.Values) Raylib.UnloadMesh(mesh);
        _shaders.Dispose();
        _plainSprites.Dispose();
    }
}
