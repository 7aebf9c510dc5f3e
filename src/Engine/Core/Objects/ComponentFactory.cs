namespace GameEngine;

/// <summary>Creates components through a compiled parameterless constructor, cached per type.</summary>
internal static class ComponentFactory
{
    public static Component Create(Type type) => ComponentType.Of(type).Create();
}
