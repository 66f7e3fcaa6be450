using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.UI;
using Gearwick.Lua;
using In = Gearwick.Engine.Input.Input;

namespace Gearwick.Tests.UI;

/// <summary>
/// A fresh engine world with an 800 x 600 scripted screen, an overlay canvas, an event system and a Lua
/// state with the host's classes bound; frames are stepped at 60 per second.
/// </summary>
public sealed class UIWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public UIWorld()
    {
        GameLoop.Reset();
        In.Reset(Pointer);
        In.Update();
        var root = SceneObject.CreateWithRect("Canvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Lua = new LuaState();
        HostBindings.Register(Lua);
        Lua.DoString("log = {}");
    }

    public ScriptedInputSource Pointer { get; } = new(800, 600);
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public LuaState Lua { get; }

    /// <summary>What Lua wrote into its global table "log", in order.</summary>
    public List<string> Log => Lua.DoString("return table.concat(log, ' ')").FirstOrDefault() is string s && s.Length > 0
        ? s.Split(' ').ToList() : new List<string>();

    public void Set(string global, object value)
    {
        Lua.Push(Lua.L, value);
        Gearwick.Lua.Native.LuaApi.lua_setfield(Lua.L, Gearwick.Lua.Native.LuaConst.LUA_GLOBALSINDEX, global);
    }

    /// <summary>A centred UI element whose centre is at a screen point.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var r = SceneObject.CreateWithRect(name).RectTransform!;
        r.SetParent(parent ?? Canvas.Transform, false);
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    /// <summary>One frame with the pointer at (x, y) and the given mouse button held or not.</summary>
    public void Step(float x, float y, bool held, int button = 0)
    {
        Pointer.MousePosition = new Vector2(x, y);
        if (held) Pointer.PressButton(button); else Pointer.ReleaseButton(button);
        In.Update();
        GameLoop.Step(Frame);
    }

    public void Dispose()
    {
        Lua.Dispose();
        GameLoop.Reset();
        In.Reset(new ScriptedInputSource());
    }
}
