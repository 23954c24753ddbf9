using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A recorded list of drawing commands (choose a target, clear it, draw meshes, blit) executed after a camera renders
/// or at once with <see cref="Graphics.ExecuteCommandBuffer"/>. Meshes are drawn through the camera that runs the
/// buffer (or the main camera), into the chosen render texture or, without one, over the camera's own picture.
/// Clearing keeps the command storage, so a buffer rebuilt each frame allocates nothing.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<Command> commands = new();

    public CommandBuffer(string name = "")
    {
        this.name = name;
    }

    public string name { get; set; }

    public int sizeInBytes => commands.Count;

    internal List<Command> Commands => commands;

    public void Clear() => commands.Clear();

    /// <summary>Later commands draw into <paramref name="target"/>; null draws over the camera's picture.</summary>
    public void SetRenderTarget(RenderTexture? target) => commands.Add(new Command { kind = CommandKind.SetTarget, target = target });

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        commands.Add(new Command { kind = CommandKind.Clear, clearColor = clearColor, color = backgroundColor });

    public void DrawMesh(Mesh mesh, Matrix4 matrix, Material? material, int submeshIndex = 0, int shaderPass = 0, MaterialPropertyBlock? properties = null) =>
        commands.Add(new Command { kind = CommandKind.DrawMesh, mesh = mesh, matrix = matrix, material = material, subMesh = submeshIndex, block = properties });

    public void Blit(Texture source, RenderTexture dest, Material? material = null) =>
        commands.Add(new Command { kind = CommandKind.Blit, source = source, target = dest, material = material });

    internal enum CommandKind
    {
        SetTarget,
        Clear,
        DrawMesh,
        Blit,
    }

    internal struct Command
    {
        public CommandKind kind;
        public RenderTexture? target;
        public bool clearColor;
        public Color color;
        public Mesh? mesh;
        public Matrix4 matrix;
        public Material? material;
        public int subMesh;
        public MaterialPropertyBlock? block;
        public Texture? source;
    }
}
