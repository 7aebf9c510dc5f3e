namespace Assets.Main.UTools;

/// <summary>A manager of the updatable code, told when it is registered and when it is released.</summary>
public interface IGameManager
{
    void OnAwake();

    void OnRelease();
}
