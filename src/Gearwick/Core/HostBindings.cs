using Gearwick.Data;
using Gearwick.Engine;
using Gearwick.Engine.Particles;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.Audio;
using Gearwick.Engine.UI;
using Gearwick.Lua;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

/// <summary>
/// The one list of what the game's Lua state sees: every host and engine class bound at start, by area,
/// each under its Lua name (its own name unless given), and <c>typeof(Class)</c>, which gives a bound
/// class's type for the engine calls that take one (<c>obj:AddComponent(typeof(UIText))</c>). A
/// subsystem adds its classes to its area's list here. The application's folder settings and raw
/// bundle files stay out of reach: scripts come with downloaded content, and the resource manager is
/// their way to bundles. Main thread only.
/// </summary>
public static class HostBindings
{
    const string Module = "LuaManager";

    /// <summary>One class as Lua sees it: the type and the global (dotted) name it is published under.</summary>
    public readonly record struct LuaClass(Type Type, string? LuaName = null);

    /// <summary>Managers, settings, formats and the other host classes.</summary>
    public static readonly LuaClass[] Host =
    {
        new(typeof(AppConst)), new(typeof(AudioManager)), new(typeof(AnimationClipEventManager)), new(typeof(EncryptHelper)),
        new(typeof(EnvironmentManager)), new(typeof(EventDispatcher)), new(typeof(FileUtils)), new(typeof(GameManager)),
        new(typeof(LuaLoader)), new(typeof(LuaManager)), new(typeof(Manager)), new(typeof(NetManager)), new(typeof(ResManager)),
        new(typeof(SceneRoot)), new(typeof(ServerTimestamp)), new(typeof(View)),
        new(typeof(DBHelperLua), nameof(DBHelper)), new(typeof(AsyncLoadResult)),
        new(typeof(CameraMove)), new(typeof(ColorGroup)), new(typeof(GraphicSettingsHelper)), new(typeof(PostProcessHanding)),
    };

    /// <summary>Pointer listeners, UI widgets and touch filters, text components and the chat history.</summary>
    public static readonly LuaClass[] UserInterface =
    {
        new(typeof(InputEventListener)), new(typeof(LongPressEventListener)), new(typeof(EventSystemInputSource)),
        new(typeof(SwipeBase)), new(typeof(SwipeCharacter)), new(typeof(SwipeListener)), new(typeof(SwipeHandler)),
        new(typeof(UXText)), new(typeof(CharForEach)), new(typeof(SdfText)), new(typeof(SdfFontAdapter)), new(typeof(SdfFontAdapter2)),
        new(typeof(DUIRayIgnore)), new(typeof(OnButtonPressAction)), new(typeof(RaycastGraphic)), new(typeof(UIColorCalibration)),
        new(typeof(CanvasMatchHandler)), new(typeof(RectScaleBySameRadio)), new(typeof(MaskTouchIgnore)), new(typeof(TipPanelBlackBg)),
        new(typeof(QV.QVButton), "QV.QVButton"), new(typeof(CChatMsg)), new(typeof(CChatMsgStorage)),
        new(typeof(EventInstance)), new(typeof(StopMode)), new(typeof(PlaybackState)),
        new(typeof(GameApp.Util.GestureHandler), "GameApp.Util.GestureHandler"), new(typeof(GameApp.Input.Select), "GameApp.Input.Select"),
        new(typeof(GameApp.Input.Selectable), "GameApp.Input.Selectable"), new(typeof(JoyStick)),
        new(typeof(Gearwick.Engine.Input.Finger)),
    };

    /// <summary>The Lua-bound component, the timers and the scheduler.</summary>
    public static readonly LuaClass[] ScriptComponents =
    {
        new(typeof(LuaBehaviour)), new(typeof(LuaBehaviour.MethodType), "LuaBehaviour.MethodType"),
        new(typeof(LuaTimer)), new(typeof(SchedulerManager)),
    };

    /// <summary>
    /// The helper classes scripts call by name. The extension classes' members are also methods of
    /// transforms and UI rectangles.
    /// </summary>
    public static readonly LuaClass[] Helpers =
    {
        new(typeof(LuaHelper)), new(typeof(Util)), new(typeof(TransformUtility)),
        new(typeof(TransformEx)), new(typeof(RectTransformEx)),
    };

    /// <summary>The engine's objects, components, time, input and UI.</summary>
    public static readonly LuaClass[] Engine =
    {
        new(typeof(SceneObject)), new(typeof(Component)), new(typeof(Behaviour)), new(typeof(Transform)), new(typeof(RectTransform)),
        new(typeof(Time)), new(typeof(Preferences)), new(typeof(SceneManager)), new(typeof(TextAsset)),
        new(typeof(Camera)), new(typeof(Canvas)), new(typeof(CanvasScaler)), new(typeof(GraphicRaycaster)), new(typeof(EventSystem)), new(typeof(Image)), new(typeof(RawImage)), new(typeof(UIText)),
        new(typeof(Gearwick.Engine.Input.Input)), new(typeof(Gearwick.Engine.Input.Screen)), new(typeof(Gearwick.Engine.Text.TextAnchor)),
        new(typeof(PointerEventData)), new(typeof(Button)), new(typeof(Collider)), new(typeof(SphereCollider)), new(typeof(BoxCollider)),
        new(typeof(Physics)),
    };

    /// <summary>The engine's rendering: materials, renderers, lights, particles, render and quality settings.</summary>
    public static readonly LuaClass[] Rendering =
    {
        new(typeof(Material)), new(typeof(Renderer)), new(typeof(MeshRenderer)), new(typeof(SkinnedMeshRenderer)),
        new(typeof(LineRenderer)), new(typeof(TrailRenderer)), new(typeof(Light)), new(typeof(LightType)),
        new(typeof(RenderSettings)), new(typeof(QualitySettings)),
        new(typeof(ParticleSystem)), new(typeof(ParticleSystemRenderer)), new(typeof(ParticleCurve)),
        new(typeof(ParticleStopBehavior)), new(typeof(ParticleScalingMode)),
    };

    /// <summary>The scene components: pools, emitter, playables, animation events and the small components.</summary>
    public static readonly LuaClass[] Scene =
    {
        new(typeof(GameApp.Pool.Pool), "GameApp.Pool.Pool"), new(typeof(GameApp.Pool.ObjectPool), "GameApp.Pool.ObjectPool"),
        new(typeof(GameApp.Emitter.CustomEmitter), "GameApp.Emitter.CustomEmitter"),
        new(typeof(GameApp.Emitter.EmitType), "GameApp.Emitter.EmitType"),
        new(typeof(GameApp.Emitter.CustomEmitter.Status), "GameApp.Emitter.CustomEmitter.Status"),
        new(typeof(GameApp.Util.Timer), "GameApp.Util.Timer"),
        new(typeof(AnimationEventReceiver)), new(typeof(AnimationEventEntry)), new(typeof(AnimationEventCallback)),
        new(typeof(Gearwick.Engine.Animation.AnimationClip), "AnimationClip"),
        new(typeof(Gearwick.Engine.Animation.AnimationEvent), "AnimationEvent"),
        new(typeof(Gearwick.Engine.Animation.Animator), "Animator"),
        new(typeof(Framework.Manager.ScenePlayableManager), "Framework.Manager.ScenePlayableManager"),
        new(typeof(GameApp.ScenePlayable.ScenePlayableObject), "GameApp.ScenePlayable.ScenePlayableObject"),
        new(typeof(GameApp.ScenePlayable.PlayableTimeline), "GameApp.ScenePlayable.PlayableTimeline"),
        new(typeof(GameApp.ScenePlayable.PlayableGroup), "GameApp.ScenePlayable.PlayableGroup"),
        new(typeof(GameApp.ScenePlayable.PlayableEvent), "GameApp.ScenePlayable.PlayableEvent"),
        new(typeof(GameApp.ScenePlayable.TriggerType), "GameApp.ScenePlayable.TriggerType"),
        new(typeof(GameApp.ScenePlayable.ScenePlayableUtil), "GameApp.ScenePlayable.ScenePlayableUtil"),
        new(typeof(Gearwick.Engine.Timeline.PlayableDirector), "PlayableDirector"),
        new(typeof(Gearwick.Engine.Video.VideoPlayer), "VideoPlayer"), new(typeof(VideoHelper)), new(typeof(WalkableLimit)),
        new(typeof(ParticleOptions)), new(typeof(GuideNodeDefine)), new(typeof(GuideMark)), new(typeof(SceneObjectList)),
        new(typeof(SceneObjectTag)),
    };

    /// <summary>The developer tools: the console's components and commands, the profiler recorder, file helpers, material references, the script runner.</summary>
    public static readonly LuaClass[] DeveloperTools =
    {
        new(typeof(ConsoleSimpleDemo)), new(typeof(ShowConsole)), new(typeof(ConsoleCommandList)),
        new(typeof(TWProfilerSDK)), new(typeof(Example)),
        new(typeof(FileDialogUtil)), new(typeof(MaterialDependencies)), new(typeof(RunPythonScript)), new(typeof(WindowDll)),
    };

    /// <summary>The outside-service wrappers, their events and the constant tables EventName and Const.</summary>
    public static readonly LuaClass[] Services =
    {
        new(typeof(SDKEvents)), new(typeof(SDKEvent)), new(typeof(TaichiEvent)), new(typeof(RootManager)),
        new(typeof(EventName)), new(typeof(Const)),
        new(typeof(FirebaseManager)), new(typeof(FacebookManager)), new(typeof(GoogleManager)), new(typeof(AppleManager)),
        new(typeof(IAPManager)), new(typeof(IAPInitStatus)), new(typeof(ProductMetadata)), new(typeof(ADManager)),
        new(typeof(AFSDK)), new(typeof(AWSLambda)), new(typeof(QvNotifycationConsole)),
    };

    /// <summary>Every list above, in binding order.</summary>
    public static IEnumerable<LuaClass> All =>
        Host.Concat(Engine).Concat(Rendering).Concat(ScriptComponents).Concat(Helpers).Concat(Scene)
            .Concat(UserInterface).Concat(Services).Concat(DeveloperTools);

    const string TypeOfChunk = """
        function typeof(class)
          local t = type(class) == "table" and rawget(class, "__type") or nil
          if t == nil then error("typeof: not a bound class", 2) end
          return t
        end
        """;

    public static void Register(LuaState state)
    {
        Bind(state.Types, All);
        foreach (var (type, luaName) in state.Types.Registered) MarkClass(state, luaName, type);
        state.DoString(TypeOfChunk);
    }

    /// <summary>Publishes classes; one that cannot be bound is logged and left out rather than ending the start.</summary>
    public static void Bind(LuaTypeRegistry types, IEnumerable<LuaClass> classes)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var (type, luaName) in classes)
        {
            try
            {
                types.Register(type, luaName);
            }
            catch (Exception e)
            {
                GameLog.Error(Module, "Binding: cannot bind " + type.FullName + " into Lua: " + e.Message);
            }
        }
    }

    /// <summary>Stores the type in its class table, where typeof finds it.</summary>
    static void MarkClass(LuaState state, string luaName, Type type)
    {
        var L = state.L;
        int top = lua_gettop(L);
        try
        {
            if (!state.PushGlobal(luaName) || lua_type(L, -1) != LUA_TTABLE) return;
            state.Push(L, type);
            RawSetField(L, -2, "__type");
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
