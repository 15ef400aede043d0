using Palisade.Engine;
using Raylib_cs;
using EColor = Palisade.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Palisade.Host;

/// <summary>
/// Draws a world's primitives through a perspective camera with raylib, in the house style of the
/// flat art: a backdrop shading from the camera's background colour at the top to a darker one at
/// the foot, then every visible <see cref="MeshRenderer"/> with the depth test in three tones of its
/// colour (a cool shade away from the light, the colour itself, a light step facing it), then an ink
/// outline of one width in canvas pixels round every silhouette. raylib's own shapes have no
/// lighting, so the primitives are meshes of our own (<see cref="PrimitiveMeshes"/>), uploaded once
/// (a torus once per tube thickness met); a frame sets a colour and a matrix a primitive and
/// allocates nothing. The picture is drawn at twice the frame's size (below twice the canvas's) and scaled down onto it.
/// </summary>
public sealed class Renderer3D : IDisposable
{
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -lightDir);
            vec3 base = colDiffuse.rgb;
            // The flat art's steps, each edge softened over a few degrees so that it does not shimmer.
            vec3 shade = base * vec3(0.52, 0.54, 0.66);
            vec3 light = mix(base, vec3(1.0, 0.96, 0.86), 0.22);
            vec3 c = mix(shade, base, smoothstep(0.0, 0.12, facing));
            c = mix(c, light, smoothstep(0.74, 0.82, facing));
            finalColor = vec4(c, 1.0);
        }
        """;

    // The outline is the shape's back faces pushed out across the screen along the smoothed
    // normals (carried in the tangents), by the same number of pixels near and far.
    private const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec2 outlineWidth;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexTangent.xyz, 0.0)));
            vec2 across = (matProjection * (matView * vec4(n, 0.0))).xy;
            float len = length(across);
            if (len > 1e-6) clip.xy += across / len * outlineWidth * clip.w;
            gl_Position = clip;
        }
        """;

    private const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(colDiffuse.rgb, 1.0);
        }
        """;

    /// <summary>The ink outline's width in canvas pixels: a little finer than the sprites', as the shapes are smaller.</summary>
    public const float OutlinePixels = 1.6f;

    /// <summary>The outline's colour: the palette's ink.</summary>
    private static readonly RColor Ink = new(0x1B, 0x17, 0x26, 255);

    /// <summary>How dark the backdrop gets at the foot of the canvas, as a share of the background colour.</summary>
    private const float BackdropFoot = 0.35f;

    // rlgl's names for the faces culled.
    private const int CullFront = 0, CullBack = 1;

    private readonly MeshDrawList _list = new();
    private readonly Mesh[] _meshes = new Mesh[(int)PrimitiveShape.Torus];
    private readonly Dictionary<int, Mesh> _tori = new();
    private Material _lit;
    private Material _outline;
    private readonly int _lightLocation;
    private RenderTexture2D _target;
    private bool _targetLoaded;
    private bool _disposed;

    /// <summary>Loads the shaders and uploads the primitives; needs raylib's window.</summary>
    public unsafe Renderer3D()
    {
        var lit = Load(LitVertex, LitFragment);
        var outline = Load(OutlineVertex, OutlineFragment);
        _lightLocation = Raylib.GetShaderLocation(lit, "lightDir");
        // Half the width each side of the line, in clip units (the canvas spans 2 across).
        var width = new System.Numerics.Vector2(OutlinePixels * 2f / Letterbox.CanvasWidth, OutlinePixels * 2f / Letterbox.CanvasHeight);
        Raylib.SetShaderValue(outline, Raylib.GetShaderLocation(outline, "outlineWidth"), width, ShaderUniformDataType.Vec2);
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = lit;
        _outline = Raylib.LoadMaterialDefault();
        _outline.Shader = outline;
        _outline.Maps[(int)MaterialMapIndex.Albedo].Color = Ink;
        for (int s = 0; s < _meshes.Length; s++) _meshes[s] = Upload(PrimitiveMeshes.Build((PrimitiveShape)s));
    }

    /// <summary>What the last frame drew.</summary>
    public MeshDrawList List => _list;

    /// <summary>
    /// How many times finer than the frame's target the 3D picture is drawn before it is scaled down
    /// onto it: raylib's render targets have no multisampling, and edges drawn at twice the size and
    /// averaged four pixels to one lose their steps. A target of twice the canvas or more is fine
    /// enough as it is (its steps are half a canvas pixel), and drawing four times its pixels would
    /// cost more than a frame has.
    /// </summary>
    public static int SupersamplingFor(int targetWidth) => targetWidth >= 2 * Letterbox.CanvasWidth - 1 ? 1 : 2;

    /// <summary>
    /// Draws the world's primitives into the finer picture that <see cref="Compose"/> lays onto the
    /// frame's target of <paramref name="targetWidth"/> x <paramref name="targetHeight"/> pixels. Call
    /// outside any other render target.
    /// </summary>
    public void Render(World world, Camera camera, FrameStats stats, int targetWidth, int targetHeight)
    {
        int k = SupersamplingFor(targetWidth);
        int w = targetWidth * k, h = targetHeight * k;
        if (_targetLoaded && (_target.Texture.Width != w || _target.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(_target);
            _targetLoaded = false;
        }
        if (!_targetLoaded)
        {
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _targetLoaded = true;
        }
        Raylib.BeginTextureMode(_target);
        DrawScene(world, camera, stats, _target.Texture.Width, _target.Texture.Height);
        Raylib.EndTextureMode();
    }

    /// <summary>Lays the picture drawn by <see cref="Render"/> over the whole canvas (drawn in canvas pixels at the target's scale).</summary>
    public void Compose()
    {
        if (!_targetLoaded) return;
        // Render targets are stored upside down; a negative source height turns them back.
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dst = new Rectangle(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight);
        Raylib.DrawTexturePro(_target.Texture, src, dst, System.Numerics.Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>Draws the backdrop and the world's primitives straight onto the current target of the given size.</summary>
    public unsafe void DrawScene(World world, Camera camera, FrameStats stats, int width, int height)
    {
        _list.Gather(world, camera);
        var top = camera.Background;
        Raylib.ClearBackground(Opaque(top));
        Raylib.DrawRectangleGradientV(0, 0, width, height, Opaque(top), Opaque(Darken(top, BackdropFoot)));

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(_list.NearClip, _list.FarClip);
        Raylib.BeginMode3D(new Camera3D(_list.CameraPosition, _list.CameraTarget, _list.CameraUp, _list.FieldOfView, CameraProjection.Perspective));
        Raylib.SetShaderValue(_lit.Shader, _lightLocation, _list.LightDirection, ShaderUniformDataType.Vec3);
        var draws = _list.Draws;
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            // The outside faces, whichever way round they arrive.
            Rlgl.SetCullFace(d.WoundClockwise ? CullFront : CullBack);
            _lit.Maps[(int)MaterialMapIndex.Albedo].Color = Opaque(d.Color);
            Raylib.DrawMesh(MeshFor(d), _lit, d.Model);
        }
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            // The inside faces, grown: only their rim shows past the shape.
            Rlgl.SetCullFace(d.WoundClockwise ? CullBack : CullFront);
            Raylib.DrawMesh(MeshFor(d), _outline, d.Model);
        }
        Rlgl.SetCullFace(CullBack);
        stats.MeshesDrawn = draws.Length;
        Raylib.EndMode3D();
    }

    private Mesh MeshFor(in MeshDraw d)
    {
        if (d.Shape != PrimitiveShape.Torus) return _meshes[(int)d.Shape];
        // Thicknesses a thousandth apart look alike; each distinct one is built the first time it is met.
        int key = (int)MathF.Round(d.TubeRadius * 1000f);
        if (!_tori.TryGetValue(key, out var mesh))
        {
            mesh = Upload(PrimitiveMeshes.Torus(Math.Clamp(key / 1000f, 0.001f, MeshRenderer.MaxTubeRadius)));
            _tori.Add(key, mesh);
        }
        return mesh;
    }

    private static Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("A 3D shader did not compile on this graphics driver.");
        return shader;
    }

    private static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTangents();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<float>();
        var normals = mesh.NormalsAs<float>();
        var tangents = mesh.TangentsAs<float>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Length; i++) positions[i] = data.Positions[i];
        for (int i = 0; i < normals.Length; i++) normals[i] = data.Normals[i];
        var smoothed = data.SmoothedNormals();
        for (int v = 0; v < data.VertexCount; v++)
        {
            tangents[v * 4] = smoothed[v * 3];
            tangents[v * 4 + 1] = smoothed[v * 3 + 1];
            tangents[v * 4 + 2] = smoothed[v * 3 + 2];
            tangents[v * 4 + 3] = 0f;
        }
        for (int i = 0; i < indices.Length; i++) indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static RColor Opaque(EColor c) => new(c.R, c.G, c.B, (byte)255);

    private static EColor Darken(EColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        foreach (var mesh in _tori.Values) Raylib.UnloadMesh(mesh);
        _tori.Clear();
        if (_targetLoaded) Raylib.UnloadRenderTexture(_target);
        // Each material's shader is ours and goes with it; raylib keeps its own default texture.
        Raylib.UnloadMaterial(_lit);
        Raylib.UnloadMaterial(_outline);
    }
}
