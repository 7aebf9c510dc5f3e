using System.Numerics;

namespace GameEngine.UI;

/// <summary>The caret and selection highlight of an input field, drawn over its text in the text's own space.</summary>
internal sealed class InputFieldCaret : Graphic
{
    public InputField? owner;

    public InputFieldCaret() => raycastTarget = false;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        owner?.PopulateCaret(vh);
    }
}
