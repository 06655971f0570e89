using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Draws mesh parts with the lit builds straight through rlgl, leaving bound what the next draw
/// shares. Raylib's DrawMesh binds and unbinds the program, the texture and the vertex array round
/// every draw, and after each of those the software driver validates its state anew: about a third
/// of what a small part cost to draw.
/// </summary>
internal sealed unsafe class PartSubmitter
{
    private LitProgram? _program;
    private uint _texture;
    private bool _textureBound;
    private Matrix4x4 _view, _projection;

    /// <summary>A pass begins: nothing is taken as bound, and the view is the one rlgl holds now.</summary>
    public void Begin()
    {
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        _program = null;
        _textureBound = false;
    }

    /// <summary>Makes the build current; its uniforms may be set from here on.</summary>
    public void Use(LitProgram p)
    {
        if (ReferenceEquals(p, _program)) return;
        Rlgl.EnableShader(p.Shader.Id);
        _program = p;
    }

    public void Bind(uint texture)
    {
        if (_textureBound && texture == _texture) return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        _texture = texture;
        _textureBound = true;
    }

    /// <summary>One part with the current build, <paramref name="model"/> in Raylib's layout.</summary>
    public void Draw(LitProgram p, in RlMesh mesh, in Matrix4x4 model)
    {
        if (p.MatModel >= 0) Rlgl.SetUniformMatrix(p.MatModel, model);
        // Raylib's own maths in its own order, so every vertex lands where DrawMesh put it.
        if (p.MatNormal >= 0) Rlgl.SetUniformMatrix(p.MatNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(p.Mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, _view), _projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>The pass is over: rlgl's own drawing (the sky, the lines, the UI) finds nothing of it bound.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (_textureBound)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        _program = null;
        _textureBound = false;
    }
}
