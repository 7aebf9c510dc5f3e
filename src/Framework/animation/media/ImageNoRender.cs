using GameEngine.UI;

/// <summary>A UI graphic that draws nothing but still takes pointer input over its rect (an invisible hit area).</summary>
public sealed class ImageNoRender : Graphic
{
    public override void SetMaterialDirty()
    {
    }

    public override void SetVerticesDirty()
    {
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
