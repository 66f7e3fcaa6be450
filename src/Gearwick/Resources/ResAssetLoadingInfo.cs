/// <summary>The loading record of one asset path: overlapping loads of the path share one load through it.</summary>
public class ResAssetLoadingInfo
{
    public ResLoadingStatus m_eStatus;
    public int m_iError;
    public string m_strError = "";
    public string m_strAssetPath = "";
    public object? m_oAssetObj;
    public int m_iLocker;

    public ResAssetLoadingInfo() => Reset();

    public void Reset()
    {
        m_eStatus = ResLoadingStatus.E_NONE;
        m_iError = 0;
        m_strError = "";
        m_strAssetPath = "";
        m_oAssetObj = null;
        m_iLocker = 0;
    }

    /// <summary>One sharer took the result; the last one lets the result go.</summary>
    public static void ReleaseLock(ResAssetLoadingInfo record)
    {
        record.m_iLocker--;
        if (record.m_iLocker > 0) return;
        record.m_iLocker = 0;
        if (record.m_eStatus == ResLoadingStatus.E_OK)
        {
            record.m_oAssetObj = null;
            record.m_eStatus = ResLoadingStatus.E_NONE;
        }
    }
}
