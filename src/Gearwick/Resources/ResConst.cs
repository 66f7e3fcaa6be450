using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>Settings every resource class reads, and the engine types the loaders map between.</summary>
public static class ResConst
{
    public static bool s_isEditor = false;
    public static string s_binaryVersion = "1.0";

    public static readonly Type s_oObjectType = typeof(EngineObject);
    public static readonly Type s_oComponentType = typeof(Component);
    public static readonly Type s_oBehaviourType = typeof(Behaviour);

    /// <summary>
    /// The object-template type: what a bundle holds for a scene object. The engine stores templates as
    /// prefabs; live scene objects put into the asset cache count as templates too (see ResUtils).
    /// </summary>
    public static readonly Type s_oTemplateType = typeof(Prefab);

    public static readonly Type s_oMaterialType = typeof(Material);
    public static readonly Type s_oShaderType = typeof(Shader);
    public static readonly Type s_oMeshType = typeof(Mesh);
    public static readonly Type s_oSpriteType = typeof(Sprite);
    public static readonly Type s_oTexture2DType = typeof(Texture2D);
    public static readonly Type s_oTextureType = typeof(Texture);

    public static bool s_bEnableNotFindErrorLog = true;

    /// <summary>Bundle mode; set from AppConst.AssetBundleMode at start-up.</summary>
    public static bool UseAssetBundle = false;
}
