/*
 * Drives the account canvas through its static members and its view stack, and checks which views
 * are shown, which one is current and how often the open and close events fire. OpenView starts a
 * fresh stack, PushView adds to it and Back takes the top view off, closing the canvas once the
 * stack is empty. Both events are static, so the constructor subscribes two counters and Dispose
 * removes them. xUnit builds a new instance for each test, which makes the counts start at zero.
 */
using QV.AccountSystem;

namespace Framework.Tests.account.views;

[Collection(EngineCollection.Name)]
public sealed class QVAccountCanvasTests : IDisposable
{
    private readonly AccountCanvasHost _host = new();
    private int _opened;
    private int _closed;

    /// <summary>
    /// The events outlive this instance, so each handler added here needs its removal in Dispose;
    /// one left behind would stay reachable and keep counting while later tests run. The host
    /// already exists at this point, because field initializers run before the constructor body.
    /// </summary>
    public QVAccountCanvasTests()
    {
        QVAccountCanvas.onCanvasOpen += CountOpen;
        QVAccountCanvas.onCanvasClose += CountClose;
    }

    public void Dispose()
    {
        // The counters come off before the host is torn down, so nothing raised during teardown
        // reaches them.
        QVAccountCanvas.onCanvasOpen -= CountOpen;
        QVAccountCanvas.onCanvasClose -= CountClose;
        _host.Dispose();
    }

    private void CountOpen() => _opened++;

    private void CountClose() => _closed++;

    [Fact]
    public void The_canvas_comes_from_the_template_hidden_with_every_view_and_is_made_once()
    {
        // Reading isActive must not create the canvas, so it is read first and the search that
        // follows, inactive objects included, still finds none.
        Assert.False(QVAccountCanvas.isActive);
        Assert.Empty(Objects.FindObjectsByType<QVAccountCanvas>(includeInactive: true));

        var canvas = QVAccountCanvas.GetInstance();

        Assert.Same(canvas, QVAccountCanvas.GetInstance());
        Assert.False(QVAccountCanvas.isActive);
        Assert.Empty(AccountCanvasHost.ShownViews());
        Assert.Equal(0, _opened);
        Assert.Null(canvas.currentView);
        Assert.Single(Objects.FindObjectsByType<QVAccountCanvas>(includeInactive: true));
    }

    [Fact]
    public void Opening_over_a_stack_shows_that_view_alone_and_pushing_the_top_again_changes_nothing()
    {
        var canvas = QVAccountCanvas.GetInstance();
        canvas.OpenView<QVAntiRegisterView>("AntiRegisterView");
        canvas.PushView<QVAccountLoginView>("LoginView");
        var loading = canvas.PushView<QVAccountLoadingView>("LoadingView");
        Assert.Equal(["LoadingView"], AccountCanvasHost.ShownViews());

        // The top view comes back as the same object and no second entry is stacked. The canvas
        // was already open, so the open count stays at 1.
        Assert.Same(loading, canvas.PushView<QVAccountLoadingView>("LoadingView"));
        Assert.Equal(1, _opened);

        var chooser = canvas.OpenView<QVAccountView>("AccountView");

        Assert.NotNull(chooser);
        Assert.Equal(["AccountView"], AccountCanvasHost.ShownViews());
        Assert.Same(chooser, canvas.currentView);
        // Null here proves that OpenView dropped the three earlier views: the chooser was the only
        // entry, so one Back empties the stack and raises the single close.
        Assert.Null(canvas.Back());
        Assert.Equal(1, _opened);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void Back_shows_the_view_below_and_closes_the_canvas_after_the_last()
    {
        var canvas = QVAccountCanvas.GetInstance();
        var login = canvas.OpenView<QVAccountLoginView>("LoginView");
        canvas.PushView<QVAccountLoadingView>("LoadingView");

        Assert.Same(login, canvas.Back());
        Assert.Equal(["LoginView"], AccountCanvasHost.ShownViews());
        Assert.True(QVAccountCanvas.isActive);
        Assert.Equal(0, _closed);

        Assert.Null(canvas.Back());
        Assert.Empty(AccountCanvasHost.ShownViews());
        Assert.False(QVAccountCanvas.isActive);
        Assert.Equal(1, _closed);
        // Back on an empty stack returns null again and raises no second close event.
        Assert.Null(canvas.Back());
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void Only_a_change_of_the_canvas_state_raises_its_events()
    {
        // The canvas starts inactive, so this call changes nothing and must stay silent.
        QVAccountCanvas.SetCanvasActive(false);
        Assert.Equal((0, 0), (_opened, _closed));

        QVAccountCanvas.SetCanvasActive(true);
        QVAccountCanvas.SetCanvasActive(true);
        Assert.Equal((1, 0), (_opened, _closed));

        QVAccountCanvas.GetInstance().Close();
        QVAccountCanvas.GetInstance().Close();
        Assert.Equal((1, 1), (_opened, _closed));
    }

    [Fact]
    public void A_pushed_view_already_deeper_in_the_stack_goes_on_top_again()
    {
        var canvas = QVAccountCanvas.GetInstance();
        var login = canvas.OpenView<QVAccountLoginView>("LoginView");
        var loading = canvas.PushView<QVAccountLoadingView>("LoadingView");
        // The login view now holds two entries: login, loading, login. The first Back uncovers
        // loading and the second uncovers login again; had the push moved the old entry instead,
        // the second Back would return null.
        canvas.PushView<QVAccountLoginView>("LoginView");

        Assert.Same(loading, canvas.Back());
        Assert.Equal(["LoadingView"], AccountCanvasHost.ShownViews());
        Assert.Same(login, canvas.Back());
    }

    /// <summary>
    /// The two ways a lookup fails: no object has the name, or the object exists but does not carry
    /// the requested view type.
    /// </summary>
    public static TheoryData<string, string> MissingViews => new()
    {
        { "NoSuchView", "can not find view by name = NoSuchView" },
        { "LoginView", "there is not view QVSuccessView bind at LoginView" },
    };

    [Theory]
    [MemberData(nameof(MissingViews))]
    public void A_view_that_cannot_be_found_is_logged_hides_all_views_and_leaves_an_active_canvas_active(string name, string error)
    {
        var canvas = QVAccountCanvas.GetInstance();
        canvas.OpenView<QVAccountView>("AccountView");
        var chooser = canvas.currentView;

        // A failed push leaves the stack and the shown view as they were.
        Assert.Null(canvas.PushView<QVSuccessView>(name));
        Assert.Same(chooser, canvas.currentView);
        Assert.Equal(["AccountView"], AccountCanvasHost.ShownViews());

        // A failed open is different: it hides the views but keeps the old stack entry, so
        // currentView is still the chooser although nothing is shown.
        Assert.Null(canvas.OpenView<QVSuccessView>(name));

        Assert.Equal([error, error], _host.Log.Errors);
        Assert.Empty(AccountCanvasHost.ShownViews());
        Assert.True(QVAccountCanvas.isActive);
        Assert.Same(chooser, canvas.currentView);
        Assert.Equal((1, 0), (_opened, _closed));
    }

    [Fact]
    public void Handlers_change_on_other_threads_while_the_main_thread_opens_and_closes()
    {
        var canvas = QVAccountCanvas.GetInstance();
        var stop = 0;
        var added = new[] { 0, 0 };
        var workers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            Action handler = () => { };
            while (Volatile.Read(ref stop) == 0)
            {
                // Each worker adds and removes its handler in pairs, which leaves the invocation
                // list as it was. The point is the overlap: an unsynchronized += could write back
                // a stale list and drop the counters of the main thread.
                QVAccountCanvas.onCanvasOpen += handler;
                QVAccountCanvas.onCanvasClose += handler;
                QVAccountCanvas.onCanvasOpen -= handler;
                QVAccountCanvas.onCanvasClose -= handler;
                // A worker writes only its own slot, so the increment needs no lock.
                added[w]++;
            }
        })).ToArray();

        const int rounds = 2000;
        // Every round goes from closed to open to closed and so adds one to both counters. After
        // 2000 rounds any lower count means that a handler was missing for a while.
        for (var i = 0; i < rounds; i++)
        {
            canvas.OpenView<QVAccountView>("AccountView");
            canvas.Close();
        }
        // Under load a worker may not have been scheduled yet; let each change the handlers at least once.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref added[0]) > 0 && Volatile.Read(ref added[1]) > 0, TimeSpan.FromSeconds(10)));
        Volatile.Write(ref stop, 1);
        Task.WaitAll(workers);

        // Our own handlers were never lost to a racing update of the combined delegate.
        Assert.Equal((rounds, rounds), (_opened, _closed));
        Assert.All(added, count => Assert.True(count > 0));
    }
}
