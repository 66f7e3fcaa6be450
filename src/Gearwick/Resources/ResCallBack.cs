using Gearwick.Engine;

/// <summary>
/// Delivers progress, failure and completion to a request's callbacks. Every failure or completion
/// delivery advances the loader afterwards, also when the callback throws (a request whose callback
/// threw is not reused, since the caller may still be looking at it).
/// </summary>
public static class ResCallBack
{
    public static void CallProgress(AsyncLoadResult request, string name)
    {
        var cb = request.fnCBProgress;
        if (cb == null) return;
        try
        {
            cb(request, request.m_strAssetName);
        }
        catch (Exception e)
        {
            EngineLog.LogError("ResLoad.CallProgress exception: " + e.Message);
        }
    }

    public static void CallFail(AsyncLoadResult request, string name)
    {
        var cb = request.fnCBFail;
        bool recycle = true;
        if (cb != null)
        {
            try
            {
                cb(request, request.m_strAssetName);
            }
            catch (Exception e)
            {
                EngineLog.LogError("ResLoad.CallFail exception: " + e.Message);
                recycle = false;
            }
        }
        if (recycle) AsyncLoadResult.ReturnToQueue(request);
        ResLoad.OnFinish();
    }

    public static void CallFinish(AsyncLoadResult request, string name)
    {
        var cb = request.fnCBFinish;
        bool recycle = true;
        if (cb != null)
        {
            try
            {
                cb(request, request.m_strAssetName);
                request.fnCBFinish = null;
            }
            catch (Exception e)
            {
                EngineLog.LogError("加载异常：" + name);
                EngineLog.LogError($"ResLoad.CallFinish ex[{e.Message}], stack[{e.StackTrace}]");
                recycle = false;
            }
        }
        if (recycle) AsyncLoadResult.ReturnToQueue(request);
        ResLoad.OnFinish();
    }
}
