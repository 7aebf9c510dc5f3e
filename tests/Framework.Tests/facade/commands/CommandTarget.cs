using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.facade.commands;

/// <summary>
/// What one run of a command works on: a fresh engine, the objects a case makes, the calls its callbacks record and
/// the registrar, a <see cref="CacheObject"/> with two listed items whose own component a case chooses.
/// </summary>
internal sealed class CommandTarget : IDisposable
{
    /// <summary>The key the target is registered under; the second pair of a command uses <see cref="SecondKey"/>.</summary>
    public const int Key = 17;
    public const int SecondKey = 18;

    private readonly List<IDisposable> _owned = new();
    private CommandPackage? _package;

    public CommandTarget()
    {
        TypeRegistry.RegisterAssembly(typeof(CacheObject).Assembly);
        Log = new LogCapture();
    }

    public HeadlessHost Host { get; } = new();

    public LogCapture Log { get; }

    public List<string> Calls { get; } = new();

    /// <summary>The component of the kind the command needs, made by the case.</summary>
    public Component Right { get; set; } = null!;

    /// <summary>The component the command's address reaches in this run, if any.</summary>
    public Component? Reached { get; set; }

    /// <summary>The object of a command's second pair, registered under <see cref="SecondKey"/>.</summary>
    public SceneObject? Second { get; set; }

    /// <summary>The pool template and the picture, built and loaded on first use.</summary>
    public CommandPackage Package => _package ??= Own(new CommandPackage(Host));

    public T Own<T>(T owned) where T : IDisposable
    {
        _owned.Add(owned);
        return owned;
    }

    /// <summary>A new object with a UI rectangle, at the scene's root or under <paramref name="parent"/>.</summary>
    public static SceneObject New(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    public static T Add<T>(string name = "target") where T : Component => New(name).AddComponent<T>();

    /// <summary>A new object registered under <see cref="SecondKey"/> by its transform, at <paramref name="position"/>.</summary>
    public SceneObject NewSecond(string name, Vector3 position)
    {
        Second = New(name);
        Second.Transform.Position = position;
        ObjectCache.Regist(SecondKey, Second.Transform, false);
        return Second;
    }

    /// <summary>A callback that records <paramref name="call"/>.</summary>
    public Action Record(string call) => () => Calls.Add(call);

    /// <summary>
    /// A manual <see cref="CacheObject"/> on an object of its own, listing two items (its children's transforms), whose
    /// own component is <paramref name="own"/>; registered nothing itself.
    /// </summary>
    public static CacheObject Registrar(Component own)
    {
        var root = Objects.Instantiate(ObjectTemplate.Parse("""
            { "name": "registrar", "components": [ { "type": "Transform" },
                { "type": "CacheObject", "_cacheMode": "Manual", "_cacheItems": [
                  { "_component": { "ref": "one", "component": "Transform" } },
                  { "_component": { "ref": "two", "component": "Transform" } } ] } ],
              "children": [ { "name": "one" }, { "name": "two" } ] }
            """, "registrar.prefab"));
        var cache = root.GetComponent<CacheObject>()!;
        cache.cacheObject.component = own;
        cache.Regist();
        return cache;
    }

    /// <summary>Every component of every object, kept ones included.</summary>
    public static int ComponentCount() => Objects.FindObjectsByType<Component>(includeInactive: true).Length;

    /// <summary>Waits for an awaitable result, then lets background work and a few frames pass; the result as it ended.</summary>
    public object? Settle(object? result)
    {
        if (result is Task<int> task)
            result = Host.Await(task, settle: true);
        Host.RunUntil(static () => false, 3, settle: true);
        return result;
    }

    public void Dispose()
    {
        foreach (var owned in _owned)
            owned.Dispose();
        Log.Dispose();
        Host.Dispose();
    }
}
