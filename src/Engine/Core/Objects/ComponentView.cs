namespace GameEngine;

/// <summary>
/// An object's components in order, the transform first, read live from the object's own storage (as a
/// list reference would be): a struct, so reading it allocates nothing.
/// </summary>
internal readonly struct ComponentView
{
    private readonly SceneObject _owner;

    public ComponentView(SceneObject owner) => _owner = owner;

    public int Count => _owner.OtherComponentCount + 1;

    public Component this[int index] => index == 0 ? _owner.Transform : _owner.OtherComponent(index - 1);

    public Enumerator GetEnumerator() => new(_owner);

    public struct Enumerator
    {
        private readonly SceneObject _owner;
        private int _index;

        public Enumerator(SceneObject owner)
        {
            _owner = owner;
            _index = -1;
        }

        public readonly Component Current => _index == 0 ? _owner.Transform : _owner.OtherComponent(_index - 1);

        public bool MoveNext() => ++_index < _owner.OtherComponentCount + 1;
    }
}
