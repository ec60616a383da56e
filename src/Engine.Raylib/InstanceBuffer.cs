using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;
using RLMesh = Raylib_cs.Mesh;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Instanced drawing through one kept vertex buffer for the copies' matrices. raylib's own instanced call makes a
/// buffer, points the shader's matrix attribute at it and deletes it again for every call; here every call appends its
/// matrices behind the previous call's in one buffer (mapped without waiting, since nothing drawn reads that part yet)
/// and only points the attribute at them. When the buffer is full it gets fresh storage (the old one stays with the
/// calls still being drawn) and the next call starts at its front; a call bigger than the buffer grows it.
/// The shader sees what raylib's call gives it: the same matrix attribute layout (four columns, one copy each), the
/// material's colour and textures, and the model-view-projection matrix.
/// </summary>
internal sealed unsafe partial class InstanceBuffer : IDisposable
{
    private const int ArrayBuffer = 0x8892, StreamDraw = 0x88E0;
    private const int MapWrite = 0x0002, MapInvalidateRange = 0x0004, MapUnsynchronized = 0x0020;
    private const int MaterialMaps = 12; // raylib's maps per material
    private const int MatrixBytes = 64;

    private uint _buffer;
    private int _capacity = 1 << 20, _offset;
    private bool _unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glBufferData")]
    private static partial void GlBufferData(int target, nint size, void* data, int usage);

    [LibraryImport("libGL.so.1", EntryPoint = "glMapBufferRange")]
    private static partial void* GlMapBufferRange(int target, nint offset, nint length, int access);

    [LibraryImport("libGL.so.1", EntryPoint = "glUnmapBuffer")]
    private static partial byte GlUnmapBuffer(int target);

    /// <summary>Draws <paramref name="count"/> copies of <paramref name="mesh"/> as raylib's instanced call would.</summary>
    public void Draw(RLMesh mesh, Material material, Matrix4x4* instances, int count)
    {
        if (count <= 0) return;
        var shader = material.Shader;
        int attribute = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (_unavailable || mesh.VaoId == 0 || attribute < 0)
        {
            RL.DrawMeshInstanced(mesh, material, instances, count);
            return;
        }

        Rlgl.EnableShader(shader.Id);
        var c = material.Maps[0].Color;
        var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        for (int i = 0; i < MaterialMaps; i++)
        {
            uint texture = material.Maps[i].Texture.Id;
            if (texture == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(texture);
            int slot = i;
            Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i], &slot, (int)ShaderUniformDataType.Int, 1);
        }
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));

        Rlgl.EnableVertexArray(mesh.VaoId);
        int at = Append(instances, count);
        if (at >= 0)
        {
            for (int i = 0; i < 4; i++)
            {
                uint column = (uint)(attribute + i);
                Rlgl.EnableVertexAttribute(column);
                Rlgl.SetVertexAttribute(column, 4, 0x1406 /* float */, false, MatrixBytes, at + i * 16);
                Rlgl.SetVertexAttributeDivisor(column, 1);
            }
            if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }

        for (int i = 0; i < MaterialMaps; i++)
        {
            if (material.Maps[i].Texture.Id == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        if (at < 0) RL.DrawMeshInstanced(mesh, material, instances, count);
    }

    /// <summary>Copies the matrices behind the last call's and binds the buffer; their byte offset, or -1 without the GL library.</summary>
    private int Append(Matrix4x4* instances, int count)
    {
        int bytes = count * MatrixBytes;
        try
        {
            if (_buffer == 0)
            {
                _capacity = Math.Max(_capacity, bytes);
                _buffer = Rlgl.LoadVertexBuffer(null, _capacity, true);
                _offset = 0;
            }
            Rlgl.EnableVertexBuffer(_buffer);
            if (_offset + bytes > _capacity)
            {
                _capacity = Math.Max(_capacity, bytes * 2);
                GlBufferData(ArrayBuffer, _capacity, null, StreamDraw);
                _offset = 0;
            }
            void* target = GlMapBufferRange(ArrayBuffer, _offset, bytes, MapWrite | MapInvalidateRange | MapUnsynchronized);
            if (target == null) throw new EntryPointNotFoundException("glMapBufferRange gave no memory");
            // raylib's matrices list their elements row by row; the attribute reads them column by column.
            var columns = (Matrix4x4*)target;
            for (int i = 0; i < count; i++) columns[i] = Matrix4x4.Transpose(instances[i]);
            GlUnmapBuffer(ArrayBuffer);
            int at = _offset;
            _offset += bytes;
            return at;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Warning($"The GL library's buffer mapping is not reachable ({e.Message}): instanced batches go through raylib's own call");
            return -1;
        }
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }
}
