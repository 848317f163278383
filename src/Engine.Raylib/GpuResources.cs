using System.Collections.Generic;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of the engine's meshes and textures: uploaded on first use, uploaded again when
/// their version changes, freed together at shutdown. The handles hang on the assets'
/// <c>deviceData</c> so a draw finds them without a lookup.
/// </summary>
internal sealed class GpuResources
{
    private sealed class GpuTexture
    {
        public RTexture texture;
        public int version = -1;
        public GpuResources? owner;
    }

    private readonly List<GpuMesh> meshes = new();
    private readonly List<GpuTexture> textures = new();

    public int uploads { get; private set; }

    /// <summary>Vertices of the meshes and shells uploaded so far.</summary>
    public long uploadedVertices { get; private set; }

    /// <summary>Stopwatch ticks spent uploading so far.</summary>
    public long uploadTicks { get; private set; }

    public GpuMesh Mesh(Engine.Rendering.Mesh mesh)
    {
        // A handle left by an earlier backend (tests run several) is not ours to reuse.
        if (mesh.deviceData is not GpuMesh gpu || gpu.owner != this)
        {
            gpu = new GpuMesh { owner = this };
            mesh.deviceData = gpu;
            meshes.Add(gpu);
        }
        if (gpu.version != mesh.version)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            if (gpu.version >= 0) UnloadMesh(gpu.mesh);
            gpu.mesh = GpuMesh.Build(mesh, smoothNormals: false);
            gpu.version = mesh.version;
            uploads++;
            uploadedVertices += gpu.mesh.VertexCount;
            uploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        return gpu;
    }

    /// <summary>Frees the mesh's upload now (a merged batch that emptied); drawing it again uploads it afresh.</summary>
    public void Release(Engine.Rendering.Mesh mesh)
    {
        if (mesh.deviceData is not GpuMesh gpu || gpu.owner != this) return;
        if (gpu.version >= 0) UnloadMesh(gpu.mesh);
        if (gpu.shellVersion >= 0) UnloadMesh(gpu.shell);
        gpu.version = gpu.shellVersion = -1;
        meshes.Remove(gpu);
        mesh.deviceData = null;
    }

    public GpuMesh Shell(Engine.Rendering.Mesh mesh)
    {
        var gpu = Mesh(mesh);
        if (gpu.shellVersion != mesh.version)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            if (gpu.shellVersion >= 0) UnloadMesh(gpu.shell);
            gpu.shell = GpuMesh.Build(mesh, smoothNormals: true);
            gpu.shellVersion = mesh.version;
            uploads++;
            uploadedVertices += gpu.shell.VertexCount;
            uploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        return gpu;
    }

    public unsafe RTexture Texture(Engine.Rendering.Texture2D texture)
    {
        if (texture.deviceData is not GpuTexture gpu || gpu.owner != this)
        {
            gpu = new GpuTexture { owner = this };
            texture.deviceData = gpu;
            textures.Add(gpu);
        }
        if (gpu.version != texture.version)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            fixed (Engine.Rendering.Color32* pixels = texture.pixels)
            {
                if (gpu.version < 0)
                {
                    var image = new Image
                    {
                        Data = pixels,
                        Width = texture.width,
                        Height = texture.height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    gpu.texture = LoadTextureFromImage(image);
                }
                else
                {
                    UpdateTexture(gpu.texture, pixels);
                }
            }
            SetTextureFilter(gpu.texture, texture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            SetTextureWrap(gpu.texture, TextureWrap.Clamp);
            gpu.version = texture.version;
            uploads++;
            uploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        return gpu.texture;
    }

    /// <summary>Frees every upload; the assets upload again if drawn by a later backend.</summary>
    public void Unload()
    {
        foreach (var m in meshes)
        {
            if (m.version >= 0) UnloadMesh(m.mesh);
            if (m.shellVersion >= 0) UnloadMesh(m.shell);
            m.version = m.shellVersion = -1;
        }
        foreach (var t in textures)
        {
            if (t.version >= 0) UnloadTexture(t.texture);
            t.version = -1;
        }
        meshes.Clear();
        textures.Clear();
    }
}
