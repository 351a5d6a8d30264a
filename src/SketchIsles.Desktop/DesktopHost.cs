using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SketchIsles.Desktop.Audio;
using SketchIsles.Desktop.Backend;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Desktop;

/// <summary>One frame's parts in stopwatch ticks; tubes, models and scans are inside world.</summary>
internal readonly record struct FrameParts(long Engine, long World, long Tubes, long Models, long Scans, long Interface, long Present, int TubeBuilds);

/// <summary>What a windowed run should do besides playing.</summary>
public sealed class DesktopRunOptions
{
    /// <summary>Stop after this many frames.</summary>
    public int? Frames;
    /// <summary>Stop once this much game time has passed.</summary>
    public float? Seconds;
    /// <summary>Write the window's picture on the last frame (see <see cref="Frames"/> and <see cref="Seconds"/>).</summary>
    public string? ScreenshotPath;
    /// <summary>Window size before fitting to the screen.</summary>
    public int Width = 720, Height = 1280;
    /// <summary>No frame cap and no vsync (benchmarks).</summary>
    public bool Uncapped;
    /// <summary>Every frame advances by this much instead of the real time it took (repeatable pictures).</summary>
    public float? FixedStep;
    /// <summary>Seconds each frame took from start to presented, for benchmarks.</summary>
    public List<double>? FrameTimes;
    /// <summary>True once the run should end (a signal from the terminal).</summary>
    public Func<bool>? StopRequested;
}

/// <summary>
/// The game in a window: the same frame as the headless host (input, physics steps, Update, routines, tweens,
/// LateUpdate, end of frame) followed by drawing the world through every camera and the interface on top.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Sketch Isles";
    // at this size the portrait layout still draws a 30-unit label 11 pixels high
    public const int MinWidth = 400, MinHeight = 700;

    private readonly SceneShaders _shaders;
    private readonly PrimitiveMeshes _primitives;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly RaylibInput _input = new();
    private readonly RaylibAudio? _audio;
    private bool _paused;
    private bool _failed;
    private long _framesDrawn;
    // A scene that has just loaded makes a lot of short-lived garbage in its first seconds (icons photographed,
    // meshes built, pictures uploaded); collecting it as it comes keeps the process's peak size down.
    private const int SettlingFrames = 240;
    private const long SettlingGarbageBytes = 8L << 20, HeavyBuildGarbageBytes = 32L << 20;
    // about a second at the frame cap
    private const int ReleaseCompilerFrames = 60;
    private long _settleUntilFrame = SettlingFrames, _allocatedAtCollect;

    /// <summary>When set, each frame adds where its time went, in stopwatch ticks.</summary>
    internal List<FrameParts>? Profile;

    private readonly MultiBufferedBatch _batch;

    internal WorldRenderer World { get; }
    internal TextureCache Textures => _textures;
    internal UiPainter Ui { get; }
    internal UiRenderer Interface { get; }

    /// <summary>The run this window shows; the gallery swaps in a fresh one per screen.</summary>
    public Runtime Runtime
    {
        get => _runtime;
        internal set
        {
            _runtime = value;
            Plug();
        }
    }

    private Runtime _runtime = null!;
    private readonly RaylibTextMeasurer _measurer;

    /// <summary>Off while a script gives the input (the gallery): the window's mouse and keys are then ignored.</summary>
    internal bool RealInput = true;

    /// <summary>How much the last screenshot's pixels vary (0: blank).</summary>
    internal float LastScreenshotDeviation;

    private DesktopHost(Runtime runtime, RaylibAudio? audio)
    {
        _batch = new MultiBufferedBatch();
        _shaders = new SceneShaders();
        _primitives = new PrimitiveMeshes();
        _textures = new TextureCache(Log.Warning);
        _fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), Log.Warning);
        World = new WorldRenderer(_shaders, _primitives, _textures);
        var text = new TextPainter(_fonts);
        Ui = new UiPainter(_textures, text);
        Interface = new UiRenderer(Ui, _textures);
        _measurer = new RaylibTextMeasurer(text);
        _audio = audio;
        Runtime = runtime;
    }

    /// <summary>The window's fonts, sound and scene watch belong to the run it shows: plugged into each new one.</summary>
    private void Plug()
    {
        _runtime.MakeCurrent();
        TextMeasure.Current = _measurer;
        SceneManager.sceneLoaded += OnSceneLoaded;
        if (_audio != null) Engine.Audio.Backend = _audio;
    }

    /// <summary>
    /// Opens the window (fitted to the screen, resizable, vsync) for a runtime. Null with a one-line reason when
    /// there is no display or no usable OpenGL.
    /// </summary>
    public static DesktopHost? Open(Runtime runtime, DesktopRunOptions options, out string? error, bool audio = true)
    {
        error = null;
        if (!Display.Answers(out var problem))
        {
            error = $"{problem}; run with --headless, or under a virtual screen: xvfb-run -a dotnet run --project src/SketchIsles.Desktop";
            return null;
        }
        // Raylib's own notes go to standard output; only its errors are worth a line there (its warnings are
        // watched for a window library that fails to start).
        Backend.WindowLibraryLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        StartupTimes.Mark("command line, scenes registered");
        // The sound device and the window's icon need no window: they get ready on other threads while it opens.
        var sound = audio ? Task.Run(RaylibAudio.TryOpen) : Task.FromResult<RaylibAudio?>(null);
        var icons = Task.Run(Os.GameIcon.PaintSet);
        Raylib.InitWindow(options.Width, options.Height, Title);
        StartupTimes.Mark("window created");
        if (!Raylib.IsWindowReady())
        {
            error = $"The window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'; run with --headless.";
            sound.Result?.Dispose();
            Os.GameIcon.Unload(icons.Result);
            return null;
        }
        Os.GameIcon.SetOnWindow(icons.Result);
        Os.CompilerCodePages.Release();
        StartupTimes.Mark("window icon");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back), not to closing the window.
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        FitToScreen(options.Width, options.Height);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        try
        {
            return new DesktopHost(runtime, sound.Result);
        }
        catch (InvalidOperationException e)
        {
            sound.Result?.Dispose();
            Raylib.CloseWindow();
            error = e.Message;
            return null;
        }
    }

    /// <summary>Keeps the requested shape but shrinks it to fit the monitor, then centres it.</summary>
    private static void FitToScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        float scale = MathF.Min(1f, MathF.Min((mw - 40f) / width, (mh - 80f) / height));
        int w = Math.Max(MinWidth, (int)(width * scale)), h = Math.Max(MinHeight, (int)(height * scale));
        if (w != width || h != height) Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Runs frames until the window closes or the options say stop. Returns the process exit code.</summary>
    public int Run(DesktopRunOptions options)
    {
        int frames = 0;
        bool first = true;
        var watch = new Stopwatch();
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested && options.StopRequested?.Invoke() != true)
        {
            watch.Restart();
            float dt = options.FixedStep ?? (first ? 1f / 60f : Raylib.GetFrameTime());
            first = false;
            bool last = Frame(dt, options, frames + 1);
            frames++;
            options.FrameTimes?.Add(watch.Elapsed.TotalSeconds);
            if (last) break;
        }
        return _failed ? 1 : 0;
    }

    /// <summary>Closing is leaving: the pause reaches every component while the scene is still whole.</summary>
    public void Leave()
    {
        if (_paused) return;
        _paused = true;
        Runtime.SetApplicationPause(true);
    }

    /// <summary>One frame: engine step, then drawing. True when this was the last frame the options ask for.</summary>
    private bool Frame(float dt, DesktopRunOptions options, int frameNumber)
    {
        // F11 and the settings switch change the stored mode in the game; the window only follows
        if (SketchIsles.Services.WindowMode.Take() is { } fullscreen && fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();
        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != _paused)
        {
            _paused = minimized;
            Runtime.SetApplicationPause(minimized);
        }

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Runtime.ScreenWidth = w;
        Runtime.ScreenHeight = h;
        Runtime.ScreenDpi = 96f * MathF.Max(1f, Raylib.GetWindowScaleDPI().X);
        if (RealInput) _input.Update(Runtime.Input, h);
        long t0 = Stopwatch.GetTimestamp();
        Runtime.Frame(dt);
        if (RealInput) UpdateCursor();
        long t1 = Stopwatch.GetTimestamp();
        if (_framesDrawn == 0) StartupTimes.Mark("first update");
        if (_collectBeforeDrawing)
        {
            // A new scene's first frame compiles its shaders, the moment the process is at its largest. A heavy build
            // (a player's many drawn characters, say) leaves tens of megabytes of garbage: it goes back to the system
            // before that frame, for a few milliseconds once per scene. A light one is not worth the wait.
            _collectBeforeDrawing = false;
            if (GC.GetTotalAllocatedBytes() - _allocatedAtCollect > HeavyBuildGarbageBytes)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                _allocatedAtCollect = GC.GetTotalAllocatedBytes();
            }
        }

        // Game time can stand still (time scale 0); real time bounds the run then.
        bool last = (options.Frames is { } n && frameNumber >= n) ||
                    (options.Seconds is { } s && (Time.time >= s || Time.unscaledTime >= s * 10 + 60));

        _textures.BeginFrame();
        World.BeginFrame();
        Raylib.BeginDrawing();
        var cameras = World.DrawOffscreenCameras();
        if (cameras.Count == 0) Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
        foreach (var cam in cameras) World.DrawCamera(cam, w, h);
        Rlgl.DrawRenderBatchActive();
        MultiBufferedBatch.Kick();
        long t2 = Stopwatch.GetTimestamp();
        Ui.Begin(h);
        Interface.Draw();
        Ui.End();
        if (last && options.ScreenshotPath != null && !Screenshot.Save(options.ScreenshotPath, out LastScreenshotDeviation))
        {
            Console.Error.WriteLine($"Could not write the screenshot '{options.ScreenshotPath}'.");
            _failed = true;
        }
        Rlgl.DrawRenderBatchActive();
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        _framesDrawn++;
        // Not after the very first frame, which the player is waiting for.
        if (_framesDrawn > 1 && _framesDrawn < _settleUntilFrame && GC.GetTotalAllocatedBytes() - _allocatedAtCollect > SettlingGarbageBytes)
        {
            // Every generation: the large passing arrays (mesh data, picture uploads) only go with a full collection.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            _allocatedAtCollect = GC.GetTotalAllocatedBytes();
        }
        // The first frames compile the scene's shaders, and now and then a new sight compiles another: the
        // compiler's code goes again soon after (a few hundredths of a millisecond each time).
        if (_framesDrawn is 2 or 10 or 30 || _framesDrawn % ReleaseCompilerFrames == 0) Os.CompilerCodePages.Release();
        Profile?.Add(new FrameParts(t1 - t0, t2 - t1, World.TubeTicks, World.ModelTicks, World.ScanTicks, t3 - t2, t4 - t3, World.LineRebuilds));
        if (frameNumber % 300 == 0) _textures.Sweep();
        return last;
    }

    private bool _handCursor;
    private System.Numerics.Vector2 _cursorAt = new(float.NaN);
    private int _cursorStill;

    /// <summary>The pointer turns into a hand over anything that takes a click: a live button, a tappable icon or object.</summary>
    private void UpdateCursor()
    {
        var at = Runtime.Input.MousePosition;
        // a still pointer is asked again only now and then (things drift under it); a moving one every frame
        if (at == _cursorAt && ++_cursorStill % 10 != 0) return;
        _cursorAt = at;
        bool hand = SketchIsles.UI.PointerHand.At(at);
        if (hand == _handCursor) return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private void OnSceneLoaded(string name)
    {
        _settleUntilFrame = _framesDrawn + SettlingFrames;
        _collectBeforeDrawing = true;
        Interface.PrepareFonts = true;
    }

    private bool _collectBeforeDrawing;

    public void Dispose()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (TextMeasure.Current is RaylibTextMeasurer) TextMeasure.Current = null!;
        if (Engine.Audio.Backend == _audio) Engine.Audio.Backend = null;
        _audio?.Dispose();
        World.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _primitives.Dispose();
        _shaders.Dispose();
        _batch.Dispose();
        Raylib.CloseWindow();
    }
}
