/*
 * Works out which of Behaviour's callbacks a type really overrides, as a set of CallbackKind
 * flags. For asks the cache, which is built over Inspect; Inspect looks up each row of Candidates
 * by reflection and sets the flag of those that pass.
 */
using System.Reflection;

namespace GameEngine;

/// <summary>Finds, once per type, which callbacks a behaviour type overrides.</summary>
internal static class CallbackTable
{
    private static readonly TypeKeyedCache<CallbackKind> Cache = new(Inspect);

    /// <summary>
    /// Each row must repeat the name and exact parameter types of a method declared on Behaviour. A
    /// row that matches nothing raises no error; its flag just stays unset. A new callback needs a
    /// row here as well as its enum bit.
    /// </summary>
    private static readonly (string Method, Type[] Args, CallbackKind Kind)[] Candidates =
    [
        ("Update", Type.EmptyTypes, CallbackKind.Update),
        ("LateUpdate", Type.EmptyTypes, CallbackKind.LateUpdate),
        ("FixedUpdate", Type.EmptyTypes, CallbackKind.FixedUpdate),
        ("Start", Type.EmptyTypes, CallbackKind.Start),
        ("OnApplicationFocus", [typeof(bool)], CallbackKind.ApplicationFocus),
        ("OnApplicationPause", [typeof(bool)], CallbackKind.ApplicationPause),
        ("OnApplicationQuit", Type.EmptyTypes, CallbackKind.ApplicationQuit),
        ("OnTransformParentChanged", Type.EmptyTypes, CallbackKind.TransformParentChanged),
        ("OnTransformChildrenChanged", Type.EmptyTypes, CallbackKind.TransformChildrenChanged),
        ("OnRectTransformDimensionsChange", Type.EmptyTypes, CallbackKind.RectTransformDimensionsChange),
        ("OnRenderImage", [typeof(RenderTexture), typeof(RenderTexture)], CallbackKind.RenderImage),
        ("OnParticleSystemStopped", Type.EmptyTypes, CallbackKind.ParticleSystemStopped),
        ("OnObjectActivityChanged", Type.EmptyTypes, CallbackKind.ObjectActivityChanged),
        ("Awake", Type.EmptyTypes, CallbackKind.Awake),
        ("OnEnable", Type.EmptyTypes, CallbackKind.Enable),
        ("OnDisable", Type.EmptyTypes, CallbackKind.Disable),
        ("OnDestroy", Type.EmptyTypes, CallbackKind.Destroy),
    ];

    public static CallbackKind For(Type type) => Cache.Get(type);

    private static CallbackKind Inspect(Type type)
    {
        var kinds = CallbackKind.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, args, kind) in Candidates)
        {
            var method = type.GetMethod(name, flags, null, args, null);
            // The base definition must be Behaviour's, which rules out an unrelated or hiding
            // method of the same name; the found method must be declared elsewhere, which rules
            // out Behaviour's own body. An override inherited from an intermediate class still
            // counts.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
                kinds |= kind;
        }
        return kinds;
    }
}
