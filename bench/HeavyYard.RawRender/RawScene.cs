/*
 * Loads one captured scene from a binary file and turns its mesh parts into GPU meshes for a plain
 * raylib program. Read fills the camera, light, Parts and Draws in one forward pass. The caller
 * then compiles Vertex and Fragment, passes each Part to Upload once the window is open, and keeps
 * the meshes in Parts order, because a Draw refers to its mesh by that position.
 */
using System.Numerics;
using Raylib_cs;

/// <summary>
/// What the bench dumps of one moment of a level: the camera, the sun and ambient light, every
/// mesh part the game draws (positions, normals, vertex colours) and each draw of one (part, model
/// matrix, colour, bounding sphere). Already in OpenGL's right-handed space.
/// </summary>
internal sealed class RawScene
{
    public Vector3 CamPos, CamFwd, CamUp, SunDir, SunColor, Ambient;
    public float FovY, Near;
    public Color Clear;
    public readonly List<Part> Parts = new();
    public readonly List<Draw> Draws = new();

    internal sealed class Part
    {
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Color[]? Colors;
        public ushort[] Indices = [];
    }

    /// <summary>
    /// Part is an index into Parts, so several draws can share one mesh. Centre and Radius are in
    /// world space: the caller compares them with the camera position without applying Model.
    /// </summary>
    internal readonly record struct Draw(int Part, Matrix4x4 Model, Color Color, Vector3 Centre, float Radius);

    public static RawScene Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // The order of these initialisers is the file layout. C# runs them top to bottom and each
        // one moves the reader forward, so swapping two lines would misread all that follows.
        var s = new RawScene
        {
            CamPos = V(r),
            CamFwd = V(r),
            CamUp = V(r),
            FovY = r.ReadSingle(),
            Near = r.ReadSingle(),
            SunDir = V(r),
            SunColor = V(r),
            Ambient = V(r),
            Clear = C(r),
        };
        int parts = r.ReadInt32();
        for (int i = 0; i < parts; i++)
        {
            var p = new Part();
            int vc = r.ReadInt32();
            p.Positions = new Vector3[vc];
            p.Normals = new Vector3[vc];
            for (int k = 0; k < vc; k++) p.Positions[k] = V(r);
            for (int k = 0; k < vc; k++) p.Normals[k] = V(r);
            if (r.ReadBoolean())
            {
                p.Colors = new Color[vc];
                for (int k = 0; k < vc; k++) p.Colors[k] = C(r);
            }
            p.Indices = new ushort[r.ReadInt32()];
            for (int k = 0; k < p.Indices.Length; k++) p.Indices[k] = r.ReadUInt16();
            s.Parts.Add(p);
        }
        int draws = r.ReadInt32();
        for (int i = 0; i < draws; i++)
        {
            int part = r.ReadInt32();
            var m = new Matrix4x4();
            // The sixteen floats are stored row by row: k = 6 fills row 1, column 2.
            for (int k = 0; k < 16; k++) m[k / 4, k % 4] = r.ReadSingle();
            s.Draws.Add(new Draw(part, m, C(r), V(r), r.ReadSingle()));
        }
        return s;
    }

    private static Vector3 V(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Color C(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    public static unsafe Mesh Upload(Part p)
    {
        int vc = p.Positions.Length;
        bool indexed = p.Indices.Length > 0; // a part of more than 65,535 vertices comes as a plain triangle list
        // With indices, 36 of them make 12 triangles; without, each three vertices in a row make
        // one.
        var m = new Mesh { VertexCount = vc, TriangleCount = indexed ? p.Indices.Length / 3 : vc / 3 };
        // These buffers come from raylib's allocator because UnloadMesh later frees them with the
        // matching call; pointers into managed arrays could not be released that way.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        if (p.Colors != null) m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        for (int k = 0; k < vc; k++)
        {
            ((Vector3*)m.Vertices)[k] = p.Positions[k];
            ((Vector3*)m.Normals)[k] = p.Normals[k];
            if (p.Colors != null) ((Color*)m.Colors)[k] = p.Colors[k];
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(p.Indices.Length * sizeof(ushort)));
            for (int k = 0; k < p.Indices.Length; k++) m.Indices[k] = p.Indices[k];
        }
        // Needs the OpenGL context, so the window must already be open. False asks for static
        // buffers, as the vertices do not change afterwards.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// raylib finds these attributes and matrices by name, so renaming one here would leave it
    /// unbound.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDir points towards the sun and is used as given, so it should have unit length. A surface
    /// turned away gets a dot product below zero, clamped to 0, and keeps only the ambient light.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            vec3 c = colDiffuse.rgb * fragColor.rgb;
            finalColor = vec4(c * (ambient + sunColor * max(dot(n, sunDir), 0.0)), 1.0);
        }
        """;
}
