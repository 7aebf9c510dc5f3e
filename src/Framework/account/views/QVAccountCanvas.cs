namespace QV.AccountSystem;

/// <summary>
/// The account canvas: created on first use from the built-in template "QVAccountCanvas", kept across scene
/// loads and never destroyed. Its direct children are the account views, found by name and shown one at a
/// time over a stack of the views opened since the last <see cref="OpenView{T}"/>. Its active state is the
/// account UI's visibility, reported through <see cref="onCanvasOpen"/> and <see cref="onCanvasClose"/>
/// (handlers may be added and removed from any thread). Main thread only otherwise.
/// </summary>
public sealed class QVAccountCanvas : Behaviour
{
    public const string TemplateName = "QVAccountCanvas";

    private static QVAccountCanvas? _instance;

    private readonly List<View> _stacks = new();

    static QVAccountCanvas() => Engine.AddResetHandler(() => _instance = null);

    public static event Action? onCanvasOpen;

    public static event Action? onCanvasClose;

    /// <summary>False while no canvas exists (asking creates none); else whether the canvas object is active itself.</summary>
    public static bool isActive => _instance.IsAlive() && _instance.SceneObject.ActiveSelf;

    /// <summary>The top of the stack, or null when it is empty.</summary>
    public View? currentView => _stacks.Count == 0 ? null : _stacks[^1];

    /// <summary>The live canvas, instantiated from the template with every view hidden when there is none yet.</summary>
    public static QVAccountCanvas GetInstance()
    {
        if (_instance.IsAlive())
            return _instance;
        var template = Resources.Load<ObjectTemplate>(TemplateName)
            ?? throw new InvalidOperationException($"The built-in template \"{TemplateName}\" is missing.");
        var root = Objects.Instantiate(template);
        var canvas = root.GetComponent<QVAccountCanvas>();
        if (canvas is null)
        {
            Objects.DestroyImmediate(root);
            throw new InvalidOperationException($"The template \"{TemplateName}\" has no {nameof(QVAccountCanvas)} on its root.");
        }
        Objects.KeepAcrossSceneLoads(root);
        _instance = canvas;
        canvas.CloseAllViews();
        return canvas;
    }

    /// <summary>Shows or hides the canvas; only a change raises the open or close event.</summary>
    public static void SetCanvasActive(bool isActive)
    {
        if (isActive == QVAccountCanvas.isActive)
            return;
        if (isActive)
        {
            GetInstance().SceneObject.SetActive(true);
            Guarded.Invoke(onCanvasOpen);
        }
        else
        {
            _instance!.SceneObject.SetActive(false);
            Guarded.Invoke(onCanvasClose);
        }
    }

    public void Close() => SetCanvasActive(false);

    /// <summary>Hides every direct child that is a view; the stack stays as it is.</summary>
    public void CloseAllViews()
    {
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.GetComponent<View>() is not null)
                child.SetActive(false);
        }
    }

    /// <summary>Activates the direct child of that name and returns its <typeparamref name="T"/>; null (logged) when either is missing.</summary>
    public T? ShowView<T>(string viewName) where T : View
    {
        var child = FindView(viewName);
        if (child is null)
        {
            EngineLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "can not find view by name = {0}", viewName));
            return null;
        }
        var view = child.GetComponent<T>();
        if (view is null)
        {
            EngineLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "there is not view {0} bind at {1}", typeof(T).Name, viewName));
            return null;
        }
        child.SetActive(true);
        return view;
    }

    /// <summary>Hides every view and shows this one alone, as the whole stack.</summary>
    public T? OpenView<T>(string viewName) where T : View
    {
        CloseAllViews();
        var view = ShowView<T>(viewName);
        if (view is null)
            return null;
        _stacks.Clear();
        _stacks.Add(view);
        SetCanvasActive(true);
        return view;
    }

    /// <summary>Shows the view on top of the stack, hiding the previous top; pushing the top again changes nothing.</summary>
    public T? PushView<T>(string viewName) where T : View
    {
        var previous = currentView;
        var view = ShowView<T>(viewName);
        if (view is null)
            return null;
        if (!ReferenceEquals(view, previous))
        {
            if (previous.IsAlive())
                previous.SceneObject.SetActive(false);
            _stacks.Add(view);
        }
        SetCanvasActive(true);
        return view;
    }

    /// <summary>Hides and drops the top view, showing the one below it or closing the canvas when none is left.</summary>
    public View? Back()
    {
        if (_stacks.Count == 0)
            return null;
        var top = _stacks[^1];
        _stacks.RemoveAt(_stacks.Count - 1);
        if (top.IsAlive())
            top.SceneObject.SetActive(false);
        if (currentView is { } below)
            below.SceneObject.SetActive(true);
        else
            SetCanvasActive(false);
        return currentView;
    }

    private SceneObject? FindView(string viewName)
    {
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (string.Equals(child.Name, viewName, StringComparison.Ordinal))
                return child;
        }
        return null;
    }
}
