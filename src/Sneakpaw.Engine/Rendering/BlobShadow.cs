namespace Sneakpaw.Engine.Rendering;

/// <summary>A soft round shadow on the floor under the object (characters, props).</summary>
public sealed class BlobShadow : RenderComponent
{
    public float Radius { get; set; } = 0.5f;
    public float Opacity { get; set; } = 0.35f;
    /// <summary>Height of the floor the shadow lies on, in world units.</summary>
    public float FloorHeight { get; set; }
}
