/// <summary>Restricts an <see cref="ObjectLightRef"/> field, in the editor, to assets of one type (and objects of a scene).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ObjectTypeAttribute : Attribute
{
    public ObjectTypeAttribute(Type type, bool includeSceneObject = true)
    {
        this.type = type;
        this.includeSceneObject = includeSceneObject;
    }

    public Type type { get; }

    public bool includeSceneObject { get; }
}
