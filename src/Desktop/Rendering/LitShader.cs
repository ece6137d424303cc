using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Our own lighting: one directional light and a soft sky/ground ambient, with the material colour's alpha
/// passed through for faded objects, and a mesh's vertex colours (white where it has none). Every mesh kind is drawn in one instanced call: each instance carries its
/// world matrix, and its colour rides in the matrix's spare bottom row (always 0, 0, 0, 1 for a placement).
/// The light is worked out per vertex, and only for front faces (raylib culls the backs): under a software
/// renderer the fill is what a frame costs, and the meshes are small on screen.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 color = vec4(m[0][3], m[1][3], m[2][3], m[3][3]) * vertexColor;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec3 a = m[0].xyz;
            vec3 b = m[1].xyz;
            vec3 c = m[2].xyz;
            // The cofactor matrix turns normals like the inverse transpose, up to the determinant's size.
            vec3 n = normalize(mat3(cross(b, c), cross(c, a), cross(a, b)) * vertexNormal) * sign(dot(a, cross(b, c)));
            vec3 toLight = -lightDirection;
            fragColor = vec4(color.rgb * (mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * max(dot(n, toLight), 0.0)), color.a);
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private Raylib_cs.Material _material;

    public LitShader(Logger log)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsOwn = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (IsOwn)
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            IsOwn = Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
        }
        if (!IsOwn) log.Warning("[Host] the lighting shader did not compile; drawing with flat colours");
        _material = Raylib.LoadMaterialDefault();
        if (!IsOwn) return;
        _material.Shader = Shader;
        SetVector(Shader, "lightDirection", LightDirection);
        SetVector(Shader, "lightColor", new Vector3(0.78f, 0.76f, 0.72f));
        SetVector(Shader, "ambientSky", new Vector3(0.52f, 0.55f, 0.62f));
        SetVector(Shader, "ambientGround", new Vector3(0.36f, 0.33f, 0.30f));
    }

    /// <summary>The light's direction, for shadows cast along it.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));


    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader and raylib's default one is used instead.</summary>
    public bool IsOwn { get; }

    /// <summary>
    /// A world matrix (System.Numerics row-vector convention) and a colour packed as one instance:
    /// the matrix transposed for raylib, the colour in its bottom row.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Engine.Color color)
    {
        var packed = Matrix4x4.Transpose(world);
        packed.M41 = Math.Clamp(color.r, 0f, 1f);
        packed.M42 = Math.Clamp(color.g, 0f, 1f);
        packed.M43 = Math.Clamp(color.b, 0f, 1f);
        packed.M44 = Math.Clamp(color.a, 0f, 1f);
        return packed;
    }

    /// <summary>Draws <paramref name="count"/> packed instances of one mesh.</summary>
    public void Draw(Mesh mesh, Matrix4x4* instances, int count)
    {
        if (count <= 0) return;
        if (IsOwn)
        {
            Raylib.DrawMeshInstanced(mesh, _material, instances, count);
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var packed = instances[i];
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
                (byte)(packed.M41 * 255f), (byte)(packed.M42 * 255f), (byte)(packed.M43 * 255f), (byte)(packed.M44 * 255f));
            packed.M41 = packed.M42 = packed.M43 = 0f;
            packed.M44 = 1f;
            Raylib.DrawMesh(mesh, _material, packed);
        }
    }

    private static void SetVector(Shader shader, string name, Vector3 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
    }
}
