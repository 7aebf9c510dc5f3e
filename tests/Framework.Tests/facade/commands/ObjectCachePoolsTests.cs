/*
 * Checks the ObjectCache commands that fill, query and release a GameObjectPoolContainer. The
 * constructor registers one container under key 1 with its template name and folder already set,
 * and the tests then run commands on it and inspect its poolObjectList. Filling is asynchronous,
 * so a test has to let the host run until the task or the list is ready, whereas a release shows
 * at once. The commands report a pooled object by its instance id, with 0 for none.
 */
using Framework.Tests.support;
using QV.Pool;

namespace Framework.Tests.facade.commands;

[Collection(EngineCollection.Name)]
public sealed class ObjectCachePoolsTests : IDisposable
{
    private readonly CommandTarget _t = new();
    private readonly GameObjectPoolContainer _container;

    public ObjectCachePoolsTests()
    {
        // Package is read only for what its getter does, as the value is discarded. It comes
        // before the container is given a template from CommandPackage.
        _ = _t.Package;
        _container = CommandTarget.Add<GameObjectPoolContainer>("list");
        _container.prefabName = CommandPackage.Row;
        _container.prefabFolder = CommandPackage.Folder;
        ObjectCache.Regist(1, _container, false);
    }

    public void Dispose() => _t.Dispose();

    private int Id(int pooled) => _container.poolObjectList[pooled].SceneObject.InstanceId;

    [Fact]
    public void RefreshPoolContainer_completes_on_the_main_thread_with_the_first_pooled_objects_id()
    {
        // Managed thread ids are never 0, so 0 stands for a continuation that has not run.
        // ExecuteSynchronously runs the continuation on the thread that completes the task;
        // without it the continuation would be scheduled separately and could record another
        // thread.
        var completedOn = 0;
        var task = ObjectCache.RefreshPoolContainer(1, 0, CommandPackage.Row, CommandPackage.Folder, 3, "row");
        task.ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);

        var id = _t.Host.Await(task, settle: true);

        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal(["row_1", "row_2", "row_3"], _container.poolObjectList.Select(p => p.Name));
        Assert.Equal(Id(0), id);
        // Pool indexes count from zero while the names count from one: index 2 is row_3, and index
        // 3 is past the end and answers 0.
        Assert.Equal(Id(2), ObjectCache.GetPoolObjectInstanceID(1, 0, 2));
        Assert.Equal(0, ObjectCache.GetPoolObjectInstanceID(1, 0, 3));
        // Already holding three of the template, a refresh adds none and reports the first it holds.
        Assert.Equal(Id(0), _t.Host.Await(ObjectCache.RefreshPoolContainer(1, 0, CommandPackage.Row, CommandPackage.Folder, 3, "0"), settle: true));
    }

    [Fact]
    public void RequestPoolContainer_fills_one_of_the_containers_template_and_the_extra_request_adds_one_more()
    {
        var first = _t.Host.Await(ObjectCache.RequestPoolContainer(1, 0), settle: true);
        var added = _t.Host.Await(ObjectCache.RequestExtraPoolContainer(1, 0), settle: true);

        Assert.Equal(2, _container.poolObjectList.Count);
        Assert.Equal((Id(0), Id(1)), (first, added));
        // Holding more than one, the container adds nothing and reports no object.
        Assert.Equal(0, _t.Host.Await(ObjectCache.RequestPoolContainer(1, 0), settle: true));
        // The returned 0 alone could also mean a failed request, so the count confirms that the
        // pool still holds its two objects.
        Assert.Equal(2, _container.poolObjectList.Count);
    }

    [Fact]
    public void A_missing_container_answers_0_at_once_and_a_template_that_cannot_be_loaded_fails_the_task()
    {
        // Nothing is registered under key 2. The task must already be complete when it is
        // returned, so Result can be read without running the host.
        var missing = ObjectCache.RefreshPoolContainer(2, 0, CommandPackage.Row, CommandPackage.Folder, 1, "");
        Assert.True(missing.IsCompletedSuccessfully);
        Assert.Equal(0, missing.Result);
        Assert.Equal(0, _t.Host.Await(ObjectCache.RefreshPoolContainer(1, 0, "", CommandPackage.Folder, 1, ""), settle: true));

        // The call stands outside Assert.Throws on purpose: a failed load has to arrive through
        // the task, and an exception thrown by the call itself would fail the test.
        var failing = ObjectCache.RefreshPoolContainer(1, 0, "Missing", CommandPackage.Folder, 1, "");

        Assert.Throws<InvalidOperationException>(() => _t.Host.Await(failing, settle: true));
    }

    [Fact]
    public void ReleasePoolContainer_closes_one_of_the_open_uses_and_releases_with_the_last()
    {
        // With openCounter on, two requests count as two uses but fill only one object. The first
        // release takes the uses from 2 to 1 and keeps it; the second reaches 0 and empties the
        // pool.
        _container.openCounter = true;
        _container.Request(false);
        _container.Request(false);
        Assert.True(_t.Host.RunUntil(() => _container.poolObjectList.Count == 1, settle: true));

        ObjectCache.ReleasePoolContainer(1, 0);
        Assert.Single(_container.poolObjectList);

        ObjectCache.ReleasePoolContainer(1, 0);
        Assert.Empty(_container.poolObjectList);
    }

    [Fact]
    public void Without_counted_uses_one_release_frees_the_pool()
    {
        _t.Host.Await(ObjectCache.RequestPoolContainer(1, 0), settle: true);

        ObjectCache.ReleasePoolContainer(1, 0);

        Assert.Empty(_container.poolObjectList);
    }
}
