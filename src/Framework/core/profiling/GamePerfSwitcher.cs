/// <summary>Designer switch on an object: whether <see cref="GamePerf"/> profiles it, and whether per object name.</summary>
public sealed class GamePerfSwitcher : Behaviour
{
    [Serialized] private bool _isOpen = true;
    [Serialized] private bool _isSingle = true;

    public bool isOpen => _isOpen;

    public bool isSingle => _isSingle;
}
