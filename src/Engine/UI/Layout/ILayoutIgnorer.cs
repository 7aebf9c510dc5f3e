namespace GameEngine.UI;

/// <summary>Lets an element take itself out of its parent's layout.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
