/// <summary>Outcome of a load request; <see cref="Unuse"/> marks a fresh or reset request.</summary>
public enum AsyncLoadError
{
    OK = 0,
    FAIL = 1,
    AssetNotExist = 2,
    ResourcesLoadFailed = 3,
    EditorLoadFailed = 4,
    LoadDepABFailed = 5,
    LoadThisABFailed = 6,
    LoadThisAssetFailed = 7,
    EngineNotInit = 8,
    LoadDepAssetFailed = 9,
    DepAssetNotExist = 10,
    bundleMapUnFound = 11,
    NotAsset = 13,
    NotLevel = 14,
    StrAssetNameIsNullOrEmpty = 15,
    Unuse = 16,
}

/// <summary>Status of the shared bundle and asset loading records.</summary>
public enum ResLoadingStatus
{
    E_NONE = 1,
    E_LOADING = 2,
    E_FAIL = 3,
    E_OK = 4,
}

/// <summary>A load callback: the request and its asset name.</summary>
public delegate void AsyncLoadCallback(AsyncLoadResult request, string assetName);
