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
/// material's colour and textures, and the model-view-projection matrix. Unlike raylib's call it leaves the shader and
/// its textures bound from one call to the next, sets a uniform only when its value changed since the program last got
/// it, and copies the matrices once for all the chunks of a split mesh.
/// </summary>
internal sealed unsafe partial class InstanceBuffer : IDisposable
{
    private const int ArrayBuffer = 0x8892, StreamDraw = 0x88E0;
    private const int MapWrite = 0x0002, MapInvalidateRange = 0x0004, MapUnsynchronized = 0x0020;
    private const int MaterialMaps = 12; // raylib's maps per material
    private const int MatrixBytes = 64;

    private uint _buffer;
    private int _capacity = 1 << 20, _offset;
    private bool _unavailable, _bound;
    private int _textures; // the texture slots bound since the last Finish, one bit each
    private Matrix4x4[] _transposed = [];

    /// <summary>What a program was last given: its colour, the camera's matrix and the sampler slots set.</summary>
    private record struct Uniforms(System.Numerics.Vector4 Colour, Matrix4x4 Mvp, bool HasMvp, int Samplers);

    private readonly Dictionary<uint, Uniforms> _uniforms = new();

    [LibraryImport("libGL.so.1", EntryPoint = "glBufferData")]
    private static partial void GlBufferData(int target, nint size, void* data, int usage);

    [LibraryImport("libGL.so.1", EntryPoint = "glMapBufferRange")]
    private static partial void* GlMapBufferRange(int target, nint offset, nint length, int access);

    [LibraryImport("libGL.so.1", EntryPoint = "glUnmapBuffer")]
    private static partial byte GlUnmapBuffer(int target);

    /// <summary>
    /// Draws <paramref name="count"/> copies of every chunk of a mesh as raylib's instanced call would. The matrices are
    /// in the order the shader's attribute reads them (System.Numerics' layout: a copy's translation in M41-M43), so
    /// they are copied as they are, once for all the chunks. The shader, its vertex array and its textures stay bound
    /// for the next call; <see cref="Finish"/> unbinds them once the instanced calls of a pass are done.
    /// </summary>
    public void Draw(ReadOnlySpan<RLMesh> chunks, Material material, Matrix4x4* instances, int count)
    {
        if (count <= 0 || chunks.Length == 0) return;
        var shader = material.Shader;
        int attribute = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        int at = _unavailable || attribute < 0 || chunks[0].VaoId == 0 ? -1 : Append(instances, count);
        if (at < 0)
        {
            Fallback(chunks, material, instances, count);
            return;
        }

        Rlgl.EnableShader(shader.Id);
        _bound = true;
        // A program keeps its uniforms: the colour, the camera's matrix and the sampler slots go in only when they change.
        var set = _uniforms.TryGetValue(shader.Id, out var kept) ? kept : new Uniforms(new System.Numerics.Vector4(float.NaN), default, false, 0);
        var c = material.Maps[0].Color;
        var colour = new System.Numerics.Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (colour != set.Colour)
        {
            Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
            set.Colour = colour;
        }
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        var mvp = Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection());
        if (!set.HasMvp || mvp != set.Mvp)
        {
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            (set.Mvp, set.HasMvp) = (mvp, true);
        }
        for (int i = 0; i < MaterialMaps; i++)
        {
            uint texture = material.Maps[i].Texture.Id;
            if (texture == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(texture);
            _textures |= 1 << i;
            if ((set.Samplers & (1 << i)) != 0) continue;
            int slot = i;
            Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i], &slot, (int)ShaderUniformDataType.Int, 1);
            set.Samplers |= 1 << i;
        }
        _uniforms[shader.Id] = set;
        if (_textures > 1) Rlgl.ActiveTextureSlot(0);

        foreach (var mesh in chunks)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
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
    }

    /// <summary>Unbinds what the instanced calls left bound, as raylib's own call does after each one.</summary>
    public void Finish()
    {
        if (!_bound) return;
        for (int i = 0; i < MaterialMaps; i++)
        {
            if ((_textures & (1 << i)) == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        if (_textures > 1) Rlgl.ActiveTextureSlot(0);
        _textures = 0;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        _bound = false;
    }

    /// <summary>raylib's own instanced call, which takes its matrices the other way round and sets its own uniforms.</summary>
    private void Fallback(ReadOnlySpan<RLMesh> chunks, Material material, Matrix4x4* instances, int count)
    {
        Finish();
        if (_transposed.Length < count) _transposed = new Matrix4x4[Math.Max(count, _transposed.Length * 2)];
        for (int i = 0; i < count; i++) _transposed[i] = Matrix4x4.Transpose(instances[i]);
        fixed (Matrix4x4* rows = _transposed)
            foreach (var mesh in chunks) RL.DrawMeshInstanced(mesh, material, rows, count);
        _uniforms.Remove(material.Shader.Id);
    }

    /// <summary>Copies the matrices behind the last call's; their byte offset, or -1 without the GL library.</summary>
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
            Buffer.MemoryCopy(instances, target, bytes, bytes);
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
