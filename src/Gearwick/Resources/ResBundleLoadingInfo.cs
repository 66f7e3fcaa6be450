/*
 * Carries the state of one bundle open between ResBundleLoad, which files the record by name and
 * drives its status and holder count, and a pool that gets it back through RecycleDB once nobody
 * holds it.
 */
using Gearwick.Engine;

/// <summary>The loading record of one bundle name: its open, shared by every load that needs the bundle, and how many loads hold it.</summary>
public class ResBundleLoadingInfo : IPooledRecord
{
    public const int s_iInitFreeItem = 256;
    internal static readonly RecordPool<ResBundleLoadingInfo> s_oPool = new(s_iInitFreeItem, () => new ResBundleLoadingInfo());

    public bool m_isSync;
    public ResLoadingStatus m_eStatus;
    public string m_strError = "";
    public string m_strWWWBundlePath = "";
    public TaskHandle? m_oLoadingCoroutine;
    public int m_iLocker;
    /// <summary>
    /// Set from the start of an asynchronous open until its coroutine has the result; ForceOpen
    /// needs it to complete that open early.
    /// </summary>
    public BundleOpenOperation? m_abr;
    public bool m_bCanSurvive;

    bool IPooledRecord.CanSurvive { get => m_bCanSurvive; set => m_bCanSurvive = value; }
    bool IPooledRecord.InPool { get; set; }

    public ResBundleLoadingInfo()
    {
        m_bCanSurvive = true;
        m_oLoadingCoroutine = null;
        Reset();
    }

    /// <summary>
    /// Leaves m_bCanSurvive alone, so a record the pool dropped is still refused by Return.
    /// </summary>
    public void Reset()
    {
        m_eStatus = ResLoadingStatus.E_NONE;
        m_abr = null;
        m_iLocker = 0;
        m_strWWWBundlePath = "";
        m_oLoadingCoroutine = null;
        m_strError = "";
    }

    public static ResBundleLoadingInfo GetNewObject() => s_oPool.Take();

    public static void ReturnToQueue(ResBundleLoadingInfo record)
    {
        // Take hands out queued records without wiping them, so the reset must come first.
        record.Reset();
        s_oPool.Return(record);
    }
}
