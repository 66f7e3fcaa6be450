/*
 * Runs the profiler recorder through a scripted mouse and hand-stepped frames, then reads back the
 * files it wrote. The recorder keeps its state in static members, so the constructor and Dispose
 * both reset it along with the game loop, the input and the application flags. Recorder builds the
 * object, PressWindowButton toggles recording, and Frames moves time on by sixtieths of a second.
 * The tests check chunk boundaries to the exact frame, so any change to how many frames a helper
 * steps shifts the expected numbers.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.Profiling;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;
using In = Gearwick.Engine.Input.Input;

namespace Gearwick.Tests.Tools;

/// <summary>The profiler recorder over a recorded run: its window, its chunk files and their names.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class ProfilerRecorderTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly AppFolders savedFolders = Application.Folders;
    readonly bool savedEditor = Application.IsEditor, savedDevelopment = Application.IsDevelopmentBuild;
    readonly ScriptedInputSource pointer = new(800, 600);

    public ProfilerRecorderTests()
    {
        GameLoop.Reset();
        TWProfilerSDK.ResetState();
        Application.UseFolders(new AppFolders(temp.Folder("app"), temp.Folder("data"), temp.Folder("content"), temp.Folder("cache")));
        // A recorder lives only outside the editor and in a development build; with other flags it
        // removes itself, as a later test shows.
        Application.IsEditor = false;
        Application.IsDevelopmentBuild = true;
        In.Reset(pointer);
        In.Update();
    }

    public void Dispose()
    {
        TWProfilerSDK.ResetState();
        GameLoop.Reset();
        In.Reset(new ScriptedInputSource());
        Application.UseFolders(savedFolders);
        Application.IsEditor = savedEditor;
        Application.IsDevelopmentBuild = savedDevelopment;
        temp.Dispose();
    }

    /// <summary>
    /// Input is sampled before the step, so a press or move set by the test is seen in the very
    /// next frame.
    /// </summary>
    void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            In.Update();
            GameLoop.Step(1f / 60f);
        }
    }

    /// <summary>Presses and releases the left button over the recorder window's button.</summary>
    void PressWindowButton(TWProfilerSDK recorder)
    {
        var r = recorder.rect;
        // The window measures y down from the top and the pointer measures it up from the bottom,
        // hence the 600 minus. For the starting rect (400, 300, 80, 120) the pointer lands at
        // (440, 248).
        pointer.MousePosition = new Vector2(r.X + r.Width / 2, 600 - (r.Y + 18 + 4 + 600 * 0.1f / 2));
        pointer.PressButton();
        // The frame with the button down is the one that toggles recording, so callers can assert
        // straight away. The release below is only sampled by the next call to Frames.
        Frames(1);
        pointer.ReleaseButton();
    }

    TWProfilerSDK Recorder()
    {
        var holder = new SceneObject("Profiler");
        var recorder = holder.AddComponent<TWProfilerSDK>();
        // Without this component the recorder gets no folder, and then it neither shows a window
        // nor records.
        holder.AddComponent<Example>();
        Frames(1);
        return recorder;
    }

    [Fact]
    public void ARecordingOf600FramesLeavesThreeChunksNamedByItsStart()
    {
        var recorder = Recorder();
        Assert.True(TWProfilerSDK.useable);
        Assert.Equal(new Rect(400, 300, 80, 120), recorder.rect);
        // The hour pattern accepts 00 to 23, so the folder name uses a 24-hour clock.
        Assert.Matches(@"/TWProfiler/\d{4}_\d\d_\d\d_([01]\d|2[0-3])_\d\d_\d\d$", TWProfilerSDK.savefolder);
        Assert.True(Directory.Exists(TWProfilerSDK.savefolder));

        PressWindowButton(recorder);
        Assert.True(TWProfilerSDK.isSampleing);
        Assert.Matches(@"^\d{8}([01]\d|2[0-3])\d{4}$", TWProfilerSDK.currentFileName);
        int first = TWProfilerSDK.startFrame;
        Frames(599);
        PressWindowButton(recorder);
        Assert.False(TWProfilerSDK.isSampleing);
        // The starting press takes frame first, the 599 frames follow, and the stopping press
        // lands on first + 600. Counting both ends gives 601.
        Assert.Equal(601, TWProfilerSDK.totalFramws);

        string name = TWProfilerSDK.currentFileName;
        var files = Directory.GetFiles(TWProfilerSDK.savefolder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // Ordinal order puts ".frame" before ".raw" within a chunk, which is the order the
        // expected list is built in.
        Assert.Equal(new[] { 0, 1, 2 }.SelectMany(p => new[] { $"{name}_{p}.frame", $"{name}_{p}.raw" }), files);

        // A chunk ends on the first frame more than 250 after its start; the next starts on that frame.
        var chunks = new[] { 0, 1, 2 }.Select(p => File.ReadAllText(Path.Combine(TWProfilerSDK.savefolder, $"{name}_{p}.frame")).Split('\n')).ToArray();
        // The four lines of a .frame file are the first frame, the last frame, the recorded areas
        // and the length in seconds.
        Assert.All(chunks, c => Assert.Equal(4, c.Length));
        Assert.Equal(first, int.Parse(chunks[0][0]));
        Assert.Equal(first + 251, int.Parse(chunks[0][1]));
        Assert.Equal(chunks[0][1], chunks[1][0]);
        Assert.Equal(first + 502, int.Parse(chunks[1][1]));
        Assert.Equal(chunks[1][1], chunks[2][0]);
        Assert.Equal(first + 600, int.Parse(chunks[2][1]));
        Assert.All(chunks, c => Assert.Equal("|gpu||ui||memory|", c[2]));
        // 251 frames at 60 per second last about 4.18 seconds. The number is parsed with the
        // invariant culture so that the machine's decimal sign does not matter.
        Assert.InRange(float.Parse(chunks[0][3], System.Globalization.CultureInfo.InvariantCulture), 251 / 60f - 0.01f, 251 / 60f + 0.01f);

        // Each chunk's log holds its own frames, with times per area.
        var frames = ProfilerLogFile.Read(Path.Combine(TWProfilerSDK.savefolder, $"{name}_1.raw"));
        // The chunk runs from first + 251 to first + 502, and 502 - 251 = 251. The closing frame
        // is therefore not counted here, since the next chunk starts on it.
        Assert.Equal(251, frames.Count);
        Assert.Equal(first + 251, frames[0].Frame);
        Assert.All(frames, f => Assert.Equal(4, f.Milliseconds.Length));
        Assert.Matches(@"^\d+\.\d\dMB$", TWProfilerSDK.preSaveSize);
    }

    [Fact]
    public void RecordingsTwelveHoursApartKeepTheirOwnFoldersAndFiles()
    {
        string root = Path.Combine(Application.PersistentDataPath, "TWProfiler");
        // On a 12-hour clock both hours would read 02, and the second recording would get the same
        // names as the first.
        foreach (int hour in new[] { 2, 14 })
        {
            TWProfilerSDK.ResetState();
            // The clock must be fixed before the recorder is created, because the folder is named
            // when it starts and not when recording begins.
            TWProfilerSDK.LocalNow = () => new DateTime(2026, 3, 9, hour, 5, 7);
            var recorder = Recorder();
            PressWindowButton(recorder);
            Frames(3);
            PressWindowButton(recorder);
            Assert.False(TWProfilerSDK.isSampleing);
            Assert.Equal($"20260309{hour:00}0507", TWProfilerSDK.currentFileName);
            // The first recorder has to go at once, or the next round's press would reach two of
            // them.
            EngineObject.DestroyImmediate(recorder.SceneObject);
        }
        var folders = Directory.GetDirectories(root).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "2026_03_09_02_05_07", "2026_03_09_14_05_07" }, folders);
        Assert.All(folders, f => Assert.Equal(2, Directory.GetFiles(Path.Combine(root, f!)).Length)); // the .raw and .frame of chunk 0
    }

    [Fact]
    public void WithoutAFolderNoWindowShowsAndNothingRecords()
    {
        var holder = new SceneObject("Profiler");
        var recorder = holder.AddComponent<TWProfilerSDK>();
        Frames(2);
        PressWindowButton(recorder);
        Frames(2);
        Assert.False(TWProfilerSDK.isSampleing);
        Assert.Null(SceneObject.Find("DevGui"));
        // Calling StartSample directly must be refused too, so the check does not depend on the
        // window being hidden.
        TWProfilerSDK.StartSample();
        Assert.False(TWProfilerSDK.isSampleing);
        Assert.False(Profiler.Enabled);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void InTheEditorOrAReleaseBuildTheRecorderRemovesItself(bool editor, bool development)
    {
        Application.IsEditor = editor;
        Application.IsDevelopmentBuild = development;
        var holder = new SceneObject("Profiler");
        holder.AddComponent<TWProfilerSDK>();
        // No frame is stepped first: the whole object is gone as soon as AddComponent returns.
        Assert.False(holder.IsAlive);
        Assert.False(TWProfilerSDK.useable);
    }

    [Fact]
    public void TheWindowCanBeDraggedAndKeepsItsPlace()
    {
        var recorder = Recorder();
        var before = recorder.rect;
        // Five pixels in from the top left corner is inside the window but clear of its button, so
        // the press starts a drag and not a recording.
        pointer.MousePosition = new Vector2(before.X + 5, 600 - (before.Y + 5));
        pointer.PressButton();
        Frames(1);
        // Moving the pointer by -20 in its upward y moves the window down, so its own y grows by
        // 20.
        pointer.MousePosition += new Vector2(30, -20);
        Frames(1);
        pointer.ReleaseButton();
        Frames(1);
        Assert.Equal(before.X + 30, recorder.rect.X, 3);
        Assert.Equal(before.Y + 20, recorder.rect.Y, 3);
        Assert.False(TWProfilerSDK.isSampleing);
    }
}
