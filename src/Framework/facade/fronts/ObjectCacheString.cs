// Made by tools/FrontGenerator from the commands in src/Framework/facade/commands; run it again after changing one.
using GameEngine.UI;
using QV.Pool;
using QuorvaneUI;
using UAnimation;

/// <summary>
/// The registry's id-addressed commands for text keys: each operation calls the <see cref="ObjectCache"/>
/// command of the same name with its text keys as registry keys and every other argument as it came, and
/// returns what the command returns. It adds no check, log or state of its own. Main thread only.
/// </summary>
public static partial class ObjectCacheString
{
    /// <summary>
    /// A name is a usable key only after CacheObjectItem.Regist has stored it, which needs the
    /// item's _registName switch. Without the switch, the own item of a CacheObject gets only its
    /// integer id and a listed item gets no entry of its own. Such a listed item is then reached
    /// through the own item's key plus its 1-based index.
    /// </summary>
    public static int GetGameObjectInstID(string? cacheId, int index) =>
        ObjectCache.GetGameObjectInstID(cacheId, index);

    /// <summary>
    /// When the own item of a CacheObject has no live component, CacheObject.Regist puts the
    /// CacheObject itself there if _cacheSelf is on. Index 0 then stands for that behaviour, not
    /// for some other component on the same scene object.
    /// </summary>
    public static int GetComponentInstID(string? cacheId, int index) =>
        ObjectCache.GetComponentInstID(cacheId, index);

    /// <summary>
    /// Liveness is tested during the lookup only. A caller that keeps the returned object must test
    /// it with IsAlive before a later use, because it can be destroyed in between.
    /// </summary>
    public static SceneObject? GetGameObjectByIndex(string? cacheId, int index) =>
        ObjectCache.GetGameObjectByIndex(cacheId, index);

    /// <summary>
    /// For the key of a CacheObject's own item, index 0 is the own item and index n is
    /// _cacheItems[n - 1]. With three items counted at registration, 2 gives _cacheItems[1], while
    /// 7 or -1 falls back to the own item's component. A wrong index can therefore return a live
    /// but unintended component, so a non-null result does not prove that the index was right.
    /// </summary>
    public static Component? GetComponentByIndex(string? cacheId, int index) =>
        ObjectCache.GetComponentByIndex(cacheId, index);

    /// <summary>
    /// Take care when the key belongs to a CacheObject in CacheMode.Enable, the field's default. If
    /// deactivation disables it, OnDisable unregisters its names, so a later call with isActive
    /// true cannot count on the same key. Use CacheMode.Awake or Manual for objects that must be
    /// switched back on by name.
    /// </summary>
    public static void SetActive(string? cacheId, int index, bool isActive) =>
        ObjectCache.SetActive(cacheId, index, isActive);

    public static void SetEnable(string? cacheId, int index, bool isEnable) =>
        ObjectCache.SetEnable(cacheId, index, isEnable);

    public static void SetImage(string? cacheId, int index, string? imagePath, string? imagePathExt, string? localizeExt, bool isAsyncLoad) =>
        ObjectCache.SetImage(cacheId, index, imagePath, imagePathExt, localizeExt, isAsyncLoad);

    public static void SetImageProgress(string? cacheId, int index, float progress) =>
        ObjectCache.SetImageProgress(cacheId, index, progress);

    /// <summary>
    /// The parent is addressed by integer id, although the child is addressed by text, so a
    /// parent's name does not compile here. For an item with no stored id and an ordinary name,
    /// that integer is ObjectCache.GetId(name), the id under which CacheObjectItem.Regist stores
    /// it.
    /// </summary>
    public static void SetParent(string? cacheId, int index, int parentCacheId, int parentIndex, bool worldPositionStays, float posX, float posY, float posZ, string? name) =>
        ObjectCache.SetParent(cacheId, index, parentCacheId, parentIndex, worldPositionStays, posX, posY, posZ, name);

    /// <summary>
    /// The index range is fixed when the CacheObject registers. With two items counted then, a
    /// third appended later is not reachable: index 3 falls back to the own item, and that one
    /// would be addressed instead. Replacing the component of an already counted item needs no new
    /// registration, because its setter refreshes the owner's targets.
    /// </summary>
    public static void SetLocalPosition(string? cacheId, int index, float posX, float posY, float posZ) =>
        ObjectCache.SetLocalPosition(cacheId, index, posX, posY, posZ);

    public static void SetPosition(string? cacheId, int index, float posX, float posY, float posZ) =>
        ObjectCache.SetPosition(cacheId, index, posX, posY, posZ);

    /// <summary>
    /// The destination pair comes before the source pair. Both pairs have the same types, so
    /// swapping them compiles without a warning and reverses the roles.
    /// </summary>
    public static void SyncPosition(string? dstCacheId, int dstIndex, string? srcCacheId, int srcIndex, string? dstCameraId, string? srcCameraId) =>
        ObjectCache.SyncPosition(dstCacheId, dstIndex, srcCacheId, srcIndex, dstCameraId, srcCameraId);

    public static void SetLocalEulerAngles(string? cacheId, int index, float angleX, float angleY, float angleZ) =>
        ObjectCache.SetLocalEulerAngles(cacheId, index, angleX, angleY, angleZ);

    public static void SetLocalScale(string? cacheId, int index, float scaleX, float scaleY, float scaleZ) =>
        ObjectCache.SetLocalScale(cacheId, index, scaleX, scaleY, scaleZ);

    public static void SetColor(string? cacheId, int index, float r, float g, float b, float a) =>
        ObjectCache.SetColor(cacheId, index, r, g, b, a);

    public static void SetLayer(string? cacheId, int index, string? layerName, bool includeChildren) =>
        ObjectCache.SetLayer(cacheId, index, layerName, includeChildren);

    public static void SetCanvasGroup(string? cacheId, int index, float alphaFlag, int isInteractable, int isBlockRaycast, int isIgnoreParentGroup) =>
        ObjectCache.SetCanvasGroup(cacheId, index, alphaFlag, isInteractable, isBlockRaycast, isIgnoreParentGroup);

    public static void SetMultiColorItem(string? cacheId, int index, string? optionName, int optionIndex) =>
        ObjectCache.SetMultiColorItem(cacheId, index, optionName, optionIndex);

    public static void SetMultiColorGroup(string? cacheId, int index, string? itemName, string? optionName, int optionIndex) =>
        ObjectCache.SetMultiColorGroup(cacheId, index, itemName, optionName, optionIndex);

    public static void SetEffectGroup(string? cacheId, int index, int isGray, int isGlow) =>
        ObjectCache.SetEffectGroup(cacheId, index, isGray, isGlow);

    public static void SwitchSprite(string? cacheId, int index, int option) =>
        ObjectCache.SwitchSprite(cacheId, index, option);

    /// <summary>
    /// Overload resolution separates the two SetText forms by argument count: SetText(key, 0, "5")
    /// lands here, and SetText(key, 0, 5, 1) lands in the integer form.
    /// </summary>
    public static void SetText(string? cacheId, int index, string? content) =>
        ObjectCache.SetText(cacheId, index, content);

    public static string GetText(string? cacheId, int index) =>
        ObjectCache.GetText(cacheId, index);

    /// <summary>
    /// contentFlag has no default value. A call with an integer content and no flag matches neither
    /// overload and fails to compile, so it is not silently turned into text.
    /// </summary>
    public static void SetText(string? cacheId, int index, int content, int contentFlag) =>
        ObjectCache.SetText(cacheId, index, content, contentFlag);

    public static void SetInputFieldText(string? cacheId, int index, string? content) =>
        ObjectCache.SetInputFieldText(cacheId, index, content);

    public static string GetInputFieldText(string? cacheId, int index) =>
        ObjectCache.GetInputFieldText(cacheId, index);

    public static void SetInputFieldContentType(string? cacheId, int index, int type) =>
        ObjectCache.SetInputFieldContentType(cacheId, index, type);

    public static void ClickButton(string? cacheId, int index) =>
        ObjectCache.ClickButton(cacheId, index);

    /// <summary>
    /// The delegate is handed on unwrapped. Wrapping it in a lambda here would give the command a
    /// different delegate from the one the caller holds and later passes to RemoveClickEvent.
    /// </summary>
    public static bool AddClickEvent(string? cacheId, int index, Action? clickEvent) =>
        ObjectCache.AddClickEvent(cacheId, index, clickEvent);

    /// <summary>
    /// Pass the delegate that was given to AddClickEvent, kept in a variable if it was a lambda:
    /// two lambdas with the same text are in general not equal delegates.
    /// </summary>
    public static void RemoveClickEvent(string? cacheId, int index, Action? clickEvent) =>
        ObjectCache.RemoveClickEvent(cacheId, index, clickEvent);

    public static void SetSelectable(string? cacheId, int index, int isSelectable) =>
        ObjectCache.SetSelectable(cacheId, index, isSelectable);

    public static void SetSizeFitterText(string? cacheId, int index, string? text) =>
        ObjectCache.SetSizeFitterText(cacheId, index, text);

    public static void SetScrollBarSize(string? cacheId, int index, float size) =>
        ObjectCache.SetScrollBarSize(cacheId, index, size);

    /// <summary>
    /// The command's own task is returned without an await, so an exception stored in it surfaces
    /// when the caller awaits it. A caller that drops the task does not see that failure here.
    /// </summary>
    public static Task<int> RefreshPoolContainer(string? cacheId, int index, string? prefabName, string? prefabFolder, int count, string? objName) =>
        ObjectCache.RefreshPoolContainer(cacheId, index, prefabName, prefabFolder, count, objName);

    public static Task<int> RequestPoolContainer(string? cacheId, int index) =>
        ObjectCache.RequestPoolContainer(cacheId, index);

    public static Task<int> RequestExtraPoolContainer(string? cacheId, int index) =>
        ObjectCache.RequestExtraPoolContainer(cacheId, index);

    public static void ReleasePoolContainer(string? cacheId, int index) =>
        ObjectCache.ReleasePoolContainer(cacheId, index);

    /// <summary>
    /// Two indices with different roles: index selects the target behind the key, and objIndex goes
    /// on to the command unshifted. The 1-based numbering of a CacheObject's listed items applies
    /// to index only.
    /// </summary>
    public static int GetPoolObjectInstanceID(string? cacheId, int index, int objIndex) =>
        ObjectCache.GetPoolObjectInstanceID(cacheId, index, objIndex);

    /// <summary>
    /// A duration of 0 leaves the tween's duration as it is, and other values replace it. Playing
    /// with 0.5 and then with 0 therefore runs the second time at 0.5 too, unless something else
    /// changed it.
    /// </summary>
    public static void PlayTween(string? cacheId, int index, string? tweenName, bool isPlayInverse, float duration) =>
        ObjectCache.PlayTween(cacheId, index, tweenName, isPlayInverse, duration);

    public static void StopTween(string? cacheId, int index, string? tweenName) =>
        ObjectCache.StopTween(cacheId, index, tweenName);

    /// <summary>
    /// onComplete comes before onStart, the reverse of the order in which they happen. Both are
    /// Action, so swapped arguments still compile.
    /// </summary>
    public static void SetTweenEvent(string? cacheId, int index, string? tweenName, Action? onComplete, Action? onStart) =>
        ObjectCache.SetTweenEvent(cacheId, index, tweenName, onComplete, onStart);

    /// <summary>
    /// The moved object is looked up first. When it is missing, the command returns null before it
    /// resolves the other two pairs, and onComplete is not called, so a caller waiting for the
    /// callback must check for null. A missing "from" or "end" does not stop the move, because the
    /// object itself takes that place.
    /// </summary>
    public static Tween? TweenMoveTo(string? cacheId, int index, string? fromCacheId, int fromIndex, string? endCacheId, int endIndex, float duration, float delay, string? easeName, bool removeAllTweens, Action? onComplete) =>
        ObjectCache.TweenMoveTo(cacheId, index, fromCacheId, fromIndex, endCacheId, endIndex, duration, delay, easeName, removeAllTweens, onComplete);

    /// <summary>
    /// Null means "keep the old callback", so it cannot clear one. To silence a callback, pass a
    /// delegate that does nothing.
    /// </summary>
    public static void SetSpineEvent(string? cacheId, int index, Action<string>? onActionEnd, Action<string>? onAniEvent) =>
        ObjectCache.SetSpineEvent(cacheId, index, onActionEnd, onAniEvent);

    /// <summary>
    /// A missing controller makes this a silent no-op, whereas PlaySpine reports the same case
    /// through its callback.
    /// </summary>
    public static void StopSpine(string? cacheId, int index) =>
        ObjectCache.StopSpine(cacheId, index);

    /// <summary>
    /// onLoadDone also receives false when no controller is found, so code waiting on it must read
    /// the argument and not take the call itself as success.
    /// </summary>
    public static void PlaySpine(string? cacheId, int index, string? assetName, bool isAsync, string? aniName, int playMode, Action<bool>? onLoadDone, bool checkSameSpine) =>
        ObjectCache.PlaySpine(cacheId, index, assetName, isAsync, aniName, playMode, onLoadDone, checkSameSpine);

    /// <summary>
    /// The time scale reaches only a controller that exists at the time of the call. With none
    /// found the value is dropped, not kept for a controller registered later.
    /// </summary>
    public static void SetSpineTimeScale(string? cacheId, int index, float timeScale) =>
        ObjectCache.SetSpineTimeScale(cacheId, index, timeScale);

    public static void SetSpineScale(string? cacheId, int index, float fScale, bool isOrigin) =>
        ObjectCache.SetSpineScale(cacheId, index, fScale, isOrigin);

    public static bool ExecQueueTask(string? cacheId, int index, Func<float>? taskAction1, Func<float>? taskAction2, Func<float>? taskAction3, Func<float>? taskAction4, int bindID) =>
        ObjectCache.ExecQueueTask(cacheId, index, taskAction1, taskAction2, taskAction3, taskAction4, bindID);

    public static void ClearQueueTask(string? cacheId, int index) =>
        ObjectCache.ClearQueueTask(cacheId, index);

    public static void SetQueueTaskState(string? cacheId, int index, int state) =>
        ObjectCache.SetQueueTaskState(cacheId, index, state);

    /// <summary>
    /// The four callbacks share one type and are told apart by position alone: task, repeat,
    /// complete, start. TimerSetTaskEvent uses the same order, so keep the two aligned.
    /// </summary>
    public static void TimerRunTask(string? cacheId, int index, string? taskName, float delayTime, float repeatTime, int repeatCount, Action? taskAction, Action? repeatAction, Action? completeAction, Action? startAction) =>
        ObjectCache.TimerRunTask(cacheId, index, taskName, delayTime, repeatTime, repeatCount, taskAction, repeatAction, completeAction, startAction);

    public static void TimerStartTask(string? cacheId, int index, string? taskName) =>
        ObjectCache.TimerStartTask(cacheId, index, taskName);

    public static void TimerStopTask(string? cacheId, int index, string? taskName) =>
        ObjectCache.TimerStopTask(cacheId, index, taskName);

    public static void TimerBegin(string? cacheId, int index) =>
        ObjectCache.TimerBegin(cacheId, index);

    public static void TimerSetTaskEvent(string? cacheId, int index, string? taskName, Action? taskEventCallBack, Action? repeatEventCallBack, Action? completeEventCallBack, Action? startEventCallBack) =>
        ObjectCache.TimerSetTaskEvent(cacheId, index, taskName, taskEventCallBack, repeatEventCallBack, completeEventCallBack, startEventCallBack);

    public static void TextValueTo(string? cacheId, int index, float beginNum, float endNum, float duration, string? format, float deltaTime, Action? endAction, bool isUpdateByDelta, GameLoop? loop) =>
        ObjectCache.TextValueTo(cacheId, index, beginNum, endNum, duration, format, deltaTime, endAction, isUpdateByDelta, loop);

    public static void StopTextValueTo(string? cacheId, int index, bool fireEnd) =>
        ObjectCache.StopTextValueTo(cacheId, index, fireEnd);

    public static void TextRun(string? cacheId, int index, string? content, int runTimes, float moveSpeed, float preWaitTime, float endWaitTime, Action? onRunComplete) =>
        ObjectCache.TextRun(cacheId, index, content, runTimes, moveSpeed, preWaitTime, endWaitTime, onRunComplete);

    public static void ScrollBarValueTo(string? cacheId, int index, float beginNum, float endNum, float duration, Action? endAction, bool isUpdateByDelta) =>
        ObjectCache.ScrollBarValueTo(cacheId, index, beginNum, endNum, duration, endAction, isUpdateByDelta);

    public static void StopScrollBarValueTo(string? cacheId, int index, bool fireEnd) =>
        ObjectCache.StopScrollBarValueTo(cacheId, index, fireEnd);

    public static void ImageValueTo(string? cacheId, int index, float beginNum, float endNum, float duration, Action? endAction, bool isUpdateByDelta, GameLoop? loop) =>
        ObjectCache.ImageValueTo(cacheId, index, beginNum, endNum, duration, endAction, isUpdateByDelta, loop);

    public static void StopImageValueTo(string? cacheId, int index, bool fireEnd) =>
        ObjectCache.StopImageValueTo(cacheId, index, fireEnd);

    /// <summary>
    /// Each end of the range is a float percent followed by an int index. An int converts silently
    /// to float, so whole-number arguments given in the wrong order still compile; named arguments
    /// avoid this.
    /// </summary>
    public static void MultiImageValueTo(string? cacheId, int index, float beginPercent, int beginValueIndex, float endPercent, int endValueIndex, float duration, Action? endAction, bool isUpdateByDelta) =>
        ObjectCache.MultiImageValueTo(cacheId, index, beginPercent, beginValueIndex, endPercent, endValueIndex, duration, endAction, isUpdateByDelta);

    public static void SetMultiImageSingleEndCallBack(string? cacheId, int index, Action<bool, int>? callBack) =>
        ObjectCache.SetMultiImageSingleEndCallBack(cacheId, index, callBack);

    public static void ResetMultiImageValueTo(string? cacheId, int index) =>
        ObjectCache.ResetMultiImageValueTo(cacheId, index);

    public static void SelectSliderItem(string? cacheId, int index, int itemIndex, bool isRun) =>
        ObjectCache.SelectSliderItem(cacheId, index, itemIndex, isRun);

    public static void RunEventsBegin(string? cacheId, int index, int targetIndex) =>
        ObjectCache.RunEventsBegin(cacheId, index, targetIndex);

    public static void SetRunEventsCurrentIndex(string? cacheId, int index, int currentIndex) =>
        ObjectCache.SetRunEventsCurrentIndex(cacheId, index, currentIndex);

    public static void LayoutUIContentSize(string? cacheId, int index) =>
        ObjectCache.LayoutUIContentSize(cacheId, index);

    public static void LayoutChildren(string? cacheId, int index, int activeCount) =>
        ObjectCache.LayoutChildren(cacheId, index, activeCount);

    /// <summary>
    /// Both ends are text keys here, unlike SetParent, so the target needs a registered name and
    /// not just an integer id.
    /// </summary>
    public static void FollowTarget(string? cacheId, int index, string? targetCacheId, int targetIndex) =>
        ObjectCache.FollowTarget(cacheId, index, targetCacheId, targetIndex);

    public static bool IsPositionInRect(string? cacheId, int index, float posX, float posY, float posZ) =>
        ObjectCache.IsPositionInRect(cacheId, index, posX, posY, posZ);

    public static void RebuildLayout(string? cacheId, int index) =>
        ObjectCache.RebuildLayout(cacheId, index);

    public static void FireUIEvent(string? cacheId, int index, string? name) =>
        ObjectCache.FireUIEvent(cacheId, index, name);

    public static void SetCustomEvent(string? cacheId, int index, Func<string, bool>? customEvent) =>
        ObjectCache.SetCustomEvent(cacheId, index, customEvent);

    public static void ResetCustomEvent(string? cacheId, int index) =>
        ObjectCache.ResetCustomEvent(cacheId, index);

    public static void SelectActionSelector(string? cacheId, int index, string? actionName) =>
        ObjectCache.SelectActionSelector(cacheId, index, actionName);

    /// <summary>
    /// If hiding disables a CacheObject in CacheMode.Enable, its names leave the registry in
    /// OnDisable. Do any name lookups on the page's objects before this call.
    /// </summary>
    public static void HidePage(string? cacheId, int index, bool popStack) =>
        ObjectCache.HidePage(cacheId, index, popStack);
}
