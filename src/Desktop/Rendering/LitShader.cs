using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Our own lighting: one directional light and a soft sky/ground ambient, with the material colour's alpha
/// passed through for faded objects. Kept to a few operations per pixel: under a software renderer the fill
/// is what a frame costs.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource =
        """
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

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -lightDirection;
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = colDiffuse.rgb * (ambient + lightColor * diffuse);
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    private Raylib_cs.Material _material;

    public LitShader(Logger log)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsOwn = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsOwn) log.Warning("[Host] the lighting shader did not compile; drawing with flat colours");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        SetVector(Shader, "lightDirection", Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)));
        SetVector(Shader, "lightColor", new Vector3(0.78f, 0.76f, 0.72f));
        SetVector(Shader, "ambientSky", new Vector3(0.52f, 0.55f, 0.62f));
        SetVector(Shader, "ambientGround", new Vector3(0.36f, 0.33f, 0.30f));
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader and raylib's default one is used instead.</summary>
    public bool IsOwn { get; }

    /// <summary>Draws a mesh with a world matrix (System.Numerics row-vector convention) in one colour.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 world, Raylib_cs.Color color)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    private static void SetVector(Shader shader, string name, Vector3 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        if (IsOwn) Raylib.UnloadShader(Shader);
    }
}
