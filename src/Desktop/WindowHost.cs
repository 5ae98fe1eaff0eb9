using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ReefBounce.Desktop.Rendering;
using ReefBounce.Platform;
using RColor = Raylib_cs.Color;

namespace ReefBounce.Desktop;

/// <summary>
/// The game in a window: raylib's window and sound device, the frame loop in real time, the pointer and the keys
/// fed into it, the 3D scene and the UI drawn into the letterboxed 9:16 picture.
/// </summary>
public sealed unsafe class WindowHost
{
    /// <summary>The longest frame the game is told about: after a stall the physics takes one long step, not hundreds.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The game time each frame of a scripted run (--frames, --screenshot, --bench-frames) moves on by.</summary>
    public const float ScriptedFrameTime = 1f / 60f;

    /// <summary>The bars around the picture: the deep sea.</summary>
    public static readonly RColor BarColor = new(6, 22, 44, 255);

    private readonly CommandLine _options;
    private readonly RunOptions _run;
    private readonly LogBook _log;
    private readonly VerboseTrace _trace = new();
    private readonly string _assets;
    private readonly string _firstScene;
    private readonly RunSession _session;
    private bool _replayOver;
    private double _timeOwed;
    private readonly InputCollector _input = new();
    private readonly GamepadMapper _gamepad = new();
    private readonly List<KeyboardKey> _keysDown = new();
    private readonly FullScreenKeys _fullScreenKeys = new();
    private readonly List<string> _padPressed = new();
    private readonly List<string> _heldNames = new();
    private readonly List<string> _startup = new();
    private readonly Stopwatch _startupClock = Stopwatch.StartNew();
    private readonly MemoryReturn _built = new();
    private volatile bool _quit;
    private readonly SceneRenderer _renderer;
    private readonly FrameInput _frameInput = new(); // the loop's input, filled afresh each frame
    private bool _quickClicksArmed;
    private GameHost? _started; // the game, once its first frame has begun (on another thread)

    /// <summary>While a run is recorded, frame times are whole ticks of this length (the time left over goes into the next frame).</summary>
    public const double TimeTick = 1.0 / 1200.0;

    public WindowHost(CommandLine options, RunOptions run, LogBook log, string assets, string firstScene, RunSession? session = null)
    {
        _session = session ?? new RunSession(null, null, Array.Empty<KeyValuePair<string, string>>());
        _options = options;
        _run = run;
        _log = log;
        _assets = assets;
        _firstScene = firstScene;
        _renderer = new SceneRenderer(assets);
    }

    /// <summary>Runs the game until the window closes (or the scripted frames are done); the process's exit code.</summary>
    public int Run()
    {
        var display = DisplayCheck.Hold(out var problem);
        if (display == null)
        {
            Console.Error.WriteLine($"ReefBounce: no window can be opened: {problem}. --headless runs without one.");
            return 1;
        }
        var bench = _options.BenchFrames != null;
        var scripted = _options.FramesToRun != null;
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (_options.Floor)
            return RunFloor(display, bench);

        // The meshes, the textures, the window's icon and the UI font's file are made and read while the window opens.
        _renderer.StartPreparing();
        var icon = Task.Run(() => FishIcon.Render(IconSize));
        var font = Task.Run(() => new UiFont(FindFont(_assets), new GlyphSet(LanguageTexts(_assets)), _log));
        // The sound device needs no window either: it opens on a worker while the window opens.
        var soundOpening = Task.Run(OpenSound);
        // The game's first frame (the scene and its stage built, its scripts begun) needs no window: it runs on
        // another thread while this one opens the window and sets up the drawing, which keeps the wait for the first
        // picture short. From here until it is done both threads may write to the log (it takes one line at a time).
        var firstFrame = Task.Run(() =>
        {
            soundOpening.GetAwaiter().GetResult(); // the run's audio is set
            var started = _started = new GameHost(_run, _firstScene);
            if (_session.Recorder != null)
                started.Record(_session.Recorder, _session.Notes);
            if (_session.Replay == null || !_session.Replay.Step(started))
                started.Frame(1f / 60f, new FrameInput());
            return started;
        });
        GameHost? host = null;
        RaylibAudioBackend? sound = null;
        try
        {
            var opened = WindowSetup.Open(_options, _log, bench, out _);
            display.Dispose(); // the window holds the display now
            if (!opened)
                return 1;
            Mark("window");
            sound = soundOpening.GetAwaiter().GetResult();
            try
            {
                return RunInWindow(firstFrame, sound, icon, font, bench, scripted, out host);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        catch (FirstSceneException e)
        {
            _log.Write(LogLevel.Error, e.Message);
            Console.Error.WriteLine("ReefBounce: " + e.Message);
            return 1;
        }
        catch (Exception e)
        {
            _log.Write(LogLevel.Error, $"the game stopped: {e}");
            return 1;
        }
        finally
        {
            // Everything saved first, whatever happened (the first frame is let finish if the window or the drawing failed to start).
            host ??= FinishedOrNull(firstFrame);
            host?.Shutdown();
            sound ??= FinishedOrNull(soundOpening);
            if (sound != null)
            {
                sound.Dispose();
                Raylib.CloseAudioDevice();
            }
        }
    }

    private int RunFloor(IDisposable display, bool bench)
    {
        var opened = WindowSetup.Open(_options, _log, bench, out _);
        display.Dispose();
        if (!opened)
            return 1;
        Mark("window");
        try
        {
            return new FloorHost(_options, _log).Run(SinceProcessStart);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The sound device, which needs no window: without one (a virtual screen, CI) the game runs silently and says so
    /// once; null then. The run's audio is set either way.
    /// </summary>
    private RaylibAudioBackend? OpenSound()
    {
        if (!_options.Verbose)
        {
            AlsaQuiet.Apply();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        _run.Effects = new NullEffectsBackend();
        if (Raylib.IsAudioDeviceReady())
        {
            var sound = new RaylibAudioBackend(_log);
            _run.Audio = sound;
            return sound;
        }
        _log.Write(LogLevel.Info, "no sound device: the game runs silently");
        _run.Audio = new SilentAudioBackend(() => _started?.Run.Time.TotalTime ?? 0);
        return null;
    }

    private int RunInWindow(Task<GameHost> firstFrame, RaylibAudioBackend? sound, Task<byte[]> icon, Task<UiFont> fontFile, bool bench, bool scripted, out GameHost? host)
    {
        host = null;
        Raylib.SetWindowMinSize(CommandLine.MinWindowWidth, CommandLine.MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is handled below, with the other keys
        QuickClicks.Enable();
        SetIcon(icon.GetAwaiter().GetResult());
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var targetFps = FramePace.Target(bench, refresh, paused: false);
        Raylib.SetTargetFPS(targetFps);

        using var cancel = HookSignals();
        SceneRenderer? renderer = null;
        UiFont? font = null;
        UiRenderer? ui = null;
        try
        {
            // The font's glyphs are rasterised while the renderer loads and the first frame is finished.
            // (A missing font is reported once the first frame is done.)
            font = fontFile.GetAwaiter().GetResult();
            font.Prepare(Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).CanvasScale);
            renderer = _renderer;
            renderer.Load();
            Mark("3D renderer");
            // The UI's drawing is used once while the game's first update is still running.
            ui = new UiRenderer(font, _log);
            ui.WarmUp(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Mark("UI");
            host = firstFrame.GetAwaiter().GetResult();
            Platform.Run.Start(host.Run); // this thread's scripts and facades see the run from here on
            Mark("first update");
            // The start's garbage goes before the first draw makes the GL's programs and buffers, so that the two are
            // never held at once: together they had been the process's peak, a few MB over where it settles.
            CollectStartGarbage("before the first draw", freePages: false);
            if (!font.HasFile)
                _log.Write(LogLevel.Error, $"no UI font in {Path.Combine(_assets, "fonts")}; texts use the built-in font and show only ASCII");
            ui.DecodeAhead(host.Run.Resources); // the pictures decode while the first 3D frame is drawn
            _log.Write(LogLevel.Info, $"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, monitor refresh {refresh} Hz, " +
                                      $"frames paced at {(targetFps > 0 ? targetFps + " fps" : "no limit")}, {font.GlyphCount} characters in the UI font");
            return Loop(host, renderer, ui, sound, bench, scripted, refresh);
        }
        finally
        {
            renderer?.Unload();
            ui?.Dispose();
            font?.Dispose();
        }
    }

    private static T? FinishedOrNull<T>(Task<T> task) where T : class?
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null; // it failed too; the error that stopped the start-up is already on its way
        }
    }

    private int Loop(GameHost host, SceneRenderer renderer, UiRenderer ui, RaylibAudioBackend? sound, bool bench, bool scripted, int refresh)
    {
        var limit = _options.FramesToRun;
        var times = FrameTimes.ForRun(limit);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var paused = false;
        var frame = 0;
        var scenesHidden = 0;
        var exitCode = 0;

        while (!_quit && !Raylib.WindowShouldClose())
        {
            var frameStart = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var viewport = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // Esc quits, unless a text field has the focus: there it cancels the edit.
            if (ReadKeys() && host.Scene.FindSystem<UiControls>()?.Focused == null)
                break;
            ReadPointer(viewport, host.Run.Input);
            if (_options.AutoplayFrame == frame + 1)
                Autoplay.TapTheCreature(_input, viewport, host.Run.Input, _log);

            // Focus lost or minimised: the game pauses (a scripted run, with nobody at the window, goes on).
            var minimised = Raylib.IsWindowMinimized();
            var away = minimised || !Raylib.IsWindowFocused();
            if (!scripted && _session.Replay == null && away != paused)
            {
                paused = away;
                if (paused)
                    _input.Cancel();
                host.Pause(paused);
                sound?.Pause(paused);
                // Paused, the picture stands still: it is drawn again only a few times a second.
                var pace = FramePace.Target(bench, refresh, paused);
                Raylib.SetTargetFPS(pace);
                _log.Write(LogLevel.Info, paused ? $"paused (the window lost focus): frames paced at {pace} fps" : $"resumed: frames paced at {pace} fps");
                if (paused)
                    _log.Write(LogLevel.Info, MemoryReturn.GiveBack("paused"));
            }

            var now = clock.Elapsed.TotalSeconds;
            // A scripted run steps 1/60 s of the game a frame, so every run draws the same frames however fast the machine is.
            var dt = scripted ? ScriptedFrameTime : (float)Math.Clamp(now - last, 0, MaxFrameTime);
            last = now;
            var t0 = Stopwatch.GetTimestamp();
            // The first frame's update ran while the window was being set up; it is drawn now, and what the pointer
            // did meanwhile goes to the next one. A paused game lets the input of its frames go by.
            if (frame > 0 && paused)
                _input.SkipFrame();
            else if (frame > 0)
            {
                var input = _input.TakeFrame(_frameInput);
                if (_session.Replay is { } replay && !_replayOver)
                {
                    // A replay plays the recorded frames; what the player does meanwhile goes by, until it is over.
                    if (!replay.Step(host))
                    {
                        ReplayOver(host);
                        host.Frame(dt, input);
                    }
                    sound?.Update();
                }
                else
                {
                    host.Frame(_session.Recorder != null ? Ticked(dt) : dt, input);
                    sound?.Update();
                }
            }
            var t1 = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColor);
            var tScene = t1;
            if (!minimised)
            {
                // A UI that covers the picture with an opaque background (the reward scenes) leaves nothing of the 3D scene to see.
                if (!ui.HidesScene(host.Scene, viewport))
                    renderer.Draw(host.Scene, Platform.Camera.Current, viewport.X, viewport.Y, viewport.Width, viewport.Height, (float)host.Run.Time.TotalTime);
                else
                    scenesHidden++;
                if (bench)
                    DrawnToTheEnd();
                tScene = Stopwatch.GetTimestamp();
                ui.Prepare(host.Run.Resources);
                ui.Draw(host.Scene, viewport);
                if (bench)
                    DrawnToTheEnd();
            }
            var tUi = Stopwatch.GetTimestamp();
            frame++;
            var lastFrame = limit is int n && frame >= n;
            if (lastFrame && _options.Screenshot != null && !SaveScreenshot(_options.Screenshot))
                exitCode = 1;
            QuickClicks.Arm(); // for the poll at the end of the frame
            _quickClicksArmed = true;
            Raylib.EndDrawing();
            var t2 = Stopwatch.GetTimestamp();

            if (frame == 1)
            {
                Mark("first draw");
                _log.Write(LogLevel.Info, FormattableString.Invariant($"first frame drawn {SinceProcessStart():F2} s after start ({string.Join(", ", _startup)})"));
                CollectStartGarbage("after the first frame", freePages: true);
                CompileLaunchAhead();
            }
            if (_built.Built(renderer.Merges, host.Scene))
                _log.Write(LogLevel.Info, MemoryReturn.GiveBack(_built.NewScene ? $"scene {host.Scene.Name} built" : "a new stage built"));
            if (frame == BounceAheadFrame)
                CompileBounceAhead();
            if (frame > 1 || limit == 1)
                times.Add(frame, frameStart, t1, tScene, tUi, t2, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            if (_log.VerboseEnabled)
                TraceFrame(frame, viewport, host.Run, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            if (lastFrame)
                break;
        }

        times.Stop();
        if (bench)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"{times.Count} frames of scene \"{host.Scene.Name}\" ({host.Scene.Objects.Count} objects) in a {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} window"));
            foreach (var line in times.Describe(rasterised: true))
                Console.WriteLine(line);
            Console.WriteLine(FormattableString.Invariant($"3D scene, last frame: {renderer.LastFrameStats.Meshes} meshes drawn, {renderer.LastFrameStats.Vertices} vertices, {renderer.LastFrameStats.Triangles} triangles"));
            if (scenesHidden > 0)
                Console.WriteLine(FormattableString.Invariant($"3D scene left out under the UI's opaque background in {scenesHidden} of {frame} frames"));
            Console.WriteLine(FormattableString.Invariant($"UI: shown from its kept picture in {ui.KeptFrames} of {frame} frames ({ui.Layer.Captures} pictures drawn; the last covers {ui.Layer.ShownPixels.Plain} window pixels in plain colour, {ui.Layer.ShownPixels.Copied} copied, {ui.Layer.SpanCount} rectangles)"));
            Console.WriteLine(MemoryLine());
        }
        else if (scripted)
        {
            _log.Write(LogLevel.Info, $"ran {frame} frames; {times.Whole.Describe("frame")}; {times.AllocationLine()}; {MemoryLine()}");
        }
        return exitCode;
    }

    /// <summary>A benchmark's boundary: what is batched goes out, and the clock waits until the GL has drawn it.</summary>
    public static void DrawnToTheEnd()
    {
        Rlgl.DrawRenderBatchActive();
        GlDriver.Finish();
    }

    /// <summary>
    /// A frame time in whole ticks, so that a recorded run's frames mostly share one time step and its replay stays
    /// small; the time rounded away is carried into the next frame, so the game's clock keeps up with the real one.
    /// </summary>
    private float Ticked(float dt)
    {
        _timeOwed += dt;
        var ticks = Math.Round(_timeOwed / TimeTick);
        _timeOwed -= ticks * TimeTick;
        return (float)(ticks * TimeTick);
    }

    /// <summary>The replay has played its last frame: the log says how it ended, and the game goes on with the player's input, saving nothing.</summary>
    private void ReplayOver(GameHost host)
    {
        _replayOver = true;
        _session.ReportReplayEnd(host.Run.Preferences, _log);
        _log.Write(LogLevel.Info, "the replay is over: the game goes on with your input, and saves nothing");
    }

    /// <summary>The keys pressed since the last frame; true when the game is to end (Esc).</summary>
    private bool ReadKeys()
    {
        _fullScreenKeys.BeginPoll(Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
        var quit = false;
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = (KeyboardKey)code;
            if (_fullScreenKeys.Toggles(key))
            {
                // Borderless full screen: the desktop keeps its resolution.
                Raylib.ToggleBorderlessWindowed();
                continue;
            }
            if (key == KeyboardKey.Escape)
                quit = true;
            _input.Key(KeyName(key));
            if (!_keysDown.Contains(key))
                _keysDown.Add(key);
        }
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
            _input.Typed(ch);

        // Held keys: every key seen going down, for as long as it stays down; then the gamepad's buttons as keys.
        _keysDown.RemoveAll(k => !Raylib.IsKeyDown(k));
        _heldNames.Clear();
        foreach (var key in _keysDown)
            _heldNames.Add(KeyName(key));
        _padPressed.Clear();
        if (Raylib.IsGamepadAvailable(0))
        {
            _gamepad.Poll(
                Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
                Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft),
                Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
                Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp),
                Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown),
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY),
                _padPressed, _heldNames);
            foreach (var name in _padPressed)
                _input.Key(name);
        }
        else
        {
            _gamepad.Release();
        }
        _input.KeysHeld(_heldNames);
        return quit;
    }

    /// <summary>The name a key has in <see cref="FrameInput.KeysDown"/>: raylib's name ("Escape", "Enter", "Backspace", "F11", "A"), digits as "0".."9".</summary>
    /// <remarks>
    /// Each name is made once: held keys are named every frame.
    /// </remarks>
    public static string KeyName(KeyboardKey key)
    {
        lock (KeyNames)
        {
            if (!KeyNames.TryGetValue(key, out var name))
            {
                name = key is >= KeyboardKey.Zero and <= KeyboardKey.Nine ? ((char)('0' + (key - KeyboardKey.Zero))).ToString() : key.ToString();
                KeyNames[key] = name;
            }
            return name;
        }
    }

    private static readonly Dictionary<KeyboardKey, string> KeyNames = new();

    /// <summary>The left mouse button, or the first finger, as the primary pointer, mapped through the letterbox.</summary>
    private void ReadPointer(Viewport viewport, InputState input)
    {
        // Mouse positions are in window units; the picture is laid out in framebuffer pixels (they differ on high-DPI screens).
        var screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        var screenHeight = Math.Max(1, Raylib.GetScreenHeight());
        var ratio = new Vector2(Raylib.GetRenderWidth() / (float)screenWidth, Raylib.GetRenderHeight() / (float)screenHeight);
        var pressed = (bool)Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = (bool)Raylib.IsMouseButtonReleased(MouseButton.Left);
        var held = (bool)Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = Raylib.GetMousePosition();
        if (Raylib.GetTouchPointCount() > 0)
        {
            held = true;
            position = Raylib.GetTouchPosition(0);
        }
        var screen = Letterbox.WindowToScreen(position * ratio, viewport, input.ScreenWidth, input.ScreenHeight);
        if (_quickClicksArmed && QuickClicks.Happened(Raylib.GetGestureDetected(), pressed, released, held, OtherButtonSeen()))
            _input.ClickBetweenPolls(screen);
        else
            _input.Sample(pressed, released, held, screen);
        _input.Wheel(Raylib.GetMouseWheelMove());
    }

    private static readonly MouseButton[] OtherButtons =
        { MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra, MouseButton.Forward, MouseButton.Back };

    /// <summary>Did a mouse button other than the pointer's go down, stay down or come up in the last poll?</summary>
    private static bool OtherButtonSeen()
    {
        foreach (var button in OtherButtons)
        {
            if (Raylib.IsMouseButtonPressed(button) || Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonReleased(button))
                return true;
        }
        return false;
    }

    /// <summary>With --verbose: the pointer, the creature and the frame time, in the frames where they change.</summary>
    private void TraceFrame(int frame, Viewport viewport, Platform.Run host, double frameMs)
    {
        var input = host.Input;
        var screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        var ratio = Raylib.GetRenderWidth() / (float)screenWidth;
        var pointer = Raylib.GetMousePosition() * ratio;
        var screen = Letterbox.WindowToScreen(pointer, viewport, input.ScreenWidth, input.ScreenHeight);
        var creature = GameObject.FindWithTag(Game.PlayerScript.PLAYER_TAG);
        Vector3? at = creature?.Transform.Position;
        Vector2? pixel = null;
        if (at is { } p && Platform.Camera.Current is { } camera)
        {
            var s = camera.WorldToScreenPoint(p);
            pixel = Letterbox.ScreenToWindow(new Vector2(s.X, s.Y), viewport, input.ScreenWidth, input.ScreenHeight);
        }
        var line = _trace.Line(frame, frameMs, pointer, Raylib.IsMouseButtonDown(MouseButton.Left), screen, at, pixel, host.Time.TimeSinceSceneLoad);
        if (line != null)
            _log.Write(LogLevel.Verbose, line);
    }

    private bool SaveScreenshot(string path)
    {
        // What is drawn so far is still in the batch: out to the framebuffer first, then read it back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder != null)
                Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, full))
            {
                Console.Error.WriteLine($"ReefBounce: could not write the screenshot {full}");
                return false;
            }
            _log.Write(LogLevel.Info, $"screenshot {image.Width}x{image.Height} saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"ReefBounce: could not write the screenshot {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private const int IconSize = 64;

    private static void SetIcon(byte[] pixels)
    {
        const int size = IconSize;
        var image = Raylib.GenImageColor(size, size, new RColor(0, 0, 0, 0));
        Marshal.Copy(pixels, 0, (nint)image.Data, pixels.Length);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Ctrl+C and a polite kill end the loop like closing the window does, so the game saves and closes cleanly.</summary>
    private IDisposable HookSignals()
    {
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            _quit = true;
        }
        Console.CancelKeyPress += OnCancel;
        var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            _quit = true;
        });
        return new Unhook(() =>
        {
            Console.CancelKeyPress -= OnCancel;
            term.Dispose();
        });
    }

    private sealed class Unhook(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>The UI font: the one .ttf (or .otf) in assets/fonts.</summary>
    public static string? FindFont(string assets)
    {
        var folder = Path.Combine(assets, "fonts");
        if (!Directory.Exists(folder))
            return null;
        return Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    /// <summary>The texts of the language table, whose characters the font must have.</summary>
    public static IEnumerable<string> LanguageTexts(string assets)
    {
        var file = Path.Combine(assets, "Resources", "Framework", "CSV", "Language.csv");
        return File.Exists(file) ? new[] { File.ReadAllText(file) } : Array.Empty<string>();
    }

    /// <summary>
    /// The code the first launch runs for the first time (reading the swimming loop's sound, the physics' first casts,
    /// the creature's and its camera's launch): compiled on a worker after the first frame. The startup profile
    /// compiles it ahead only when the run that last wrote the profile launched too; after a first start, or a start
    /// that ended before a launch, the launch frame otherwise waits 10-13 ms for the compiler.
    /// </summary>
    private static void CompileLaunchAhead()
    {
        var jitter = typeof(Jitter2.World).Assembly;
        CompileAhead(() => new List<Type?>
        {
            typeof(WavFile), typeof(SilentAudioBackend), typeof(AudioSource), typeof(SoundClip), typeof(PhysicsWorld),
            typeof(Physics), typeof(Rigidbody), typeof(ReefBounce.Platform.Ray), typeof(RaycastHit), typeof(UiControls), typeof(InputState),
            typeof(ReefBounce.Game.PlayerScript), typeof(ReefBounce.Game.PlayerCameraControllerScript),
            typeof(Jitter2.LinearMath.JVector), jitter.GetType("Jitter2.Collision.SimplexSolver"),
            jitter.GetType("Jitter2.Collision.DynamicTree"), jitter.GetType("Jitter2.Collision.TreeBox"),
            jitter.GetType("Jitter2.Collision.NarrowPhase"), jitter.GetType("Jitter2.Collision.Shapes.RigidBodyShape"),
            jitter.GetType("Jitter2.Collision.Shapes.TransformedShape"), jitter.GetType("Jitter2.Collision.Shapes.CapsuleShape"),
        });
    }

    /// <summary>The frame from which the first bounce's code is compiled ahead: after the start's busy frames, while the player aims.</summary>
    private const int BounceAheadFrame = 40;

    /// <summary>
    /// The code the first bounce runs for the first time (the physics' contacts, their pairs and collections, as the
    /// worlds' fields hold them): compiled on a worker while the player aims, for the same reason as
    /// <see cref="CompileLaunchAhead"/>; without it the first bounce waits 30-50 ms for the compiler. Not in the start's
    /// first frames: the worker's compiling held their own first compilations up.
    /// </summary>
    private static void CompileBounceAhead() => CompileAhead(BounceTypes);

    /// <summary>The types of <see cref="CompileBounceAhead"/>: found on the worker, so the loop's thread allocates nothing for them.</summary>
    private static List<Type?> BounceTypes()
    {
        var jitter = typeof(Jitter2.World).Assembly;
        var types = new List<Type?>
        {
            typeof(Collision), typeof(ContactPoint), typeof(Collider), typeof(Rotation), typeof(Jitter2.World),
            typeof(Jitter2.Dynamics.RigidBody), jitter.GetType("Jitter2.Dynamics.Arbiter"), jitter.GetType("Jitter2.Dynamics.ArbiterKey"),
            jitter.GetType("Jitter2.Dynamics.ContactData"), jitter.GetType("Jitter2.Dynamics.ContactData+Contact"),
            jitter.GetType("Jitter2.Collision.ConvexPolytope"), jitter.GetType("Jitter2.Collision.ConvexPolytope+Double3"),
            jitter.GetType("Jitter2.Collision.IslandHelper"), jitter.GetType("Jitter2.Collision.CollisionManifold"),
            jitter.GetType("Jitter2.Collision.PlaneFilter"),
        };
        const System.Reflection.BindingFlags fields = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var world in new[] { typeof(PhysicsWorld), typeof(Jitter2.World) })
        {
            foreach (var field in world.GetFields(fields))
            {
                if (field.FieldType.IsConstructedGenericType && !types.Contains(field.FieldType))
                    types.Add(field.FieldType);
            }
            foreach (var nested in world.GetNestedTypes(fields))
            {
                if (!nested.ContainsGenericParameters)
                    types.Add(nested);
            }
        }
        return types;
    }

    /// <summary>Compiles every method and constructor the types declare, on a worker; what cannot be is left to its first call.</summary>
    private static void CompileAhead(Func<List<Type?>> types) => Task.Run(() =>
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static;
        foreach (var type in types())
        {
            if (type == null || type.ContainsGenericParameters)
                continue;
            var instantiation = type.IsConstructedGenericType ? type.GetGenericArguments().Select(t => t.TypeHandle).ToArray() : null;
            foreach (var method in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor)
                    continue;
                try
                {
                    System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException)
                {
                    // Left to be compiled at its first call, as before.
                }
            }
        }
    });

    /// <summary>
    /// The start-up leaves its garbage in the managed heap (the stage's data read, its meshes built, pictures decoded):
    /// by the first update the collector holds about 24 MB for 7 MB of live objects, and it would keep them for the whole
    /// run, under what the graphics driver takes in the frames that follow (a still picture, a panel). Collected with
    /// the free memory given back: once before the first draw, and once after the first frame, for what its drawing
    /// left (the GL's buffers filled, the pictures decoded; a shorter pause). Both pauses are in the log.
    /// </summary>
    private void CollectStartGarbage(string when, bool freePages) =>
        _log.Write(LogLevel.Info, MemoryReturn.GiveBack($"start-up, {when}", freePages));

    public static string MemoryLine()
    {
        using var process = Process.GetCurrentProcess();
        return FormattableString.Invariant(
            $"memory: peak working set {process.PeakWorkingSet64 / 1048576.0:F0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB");
    }

    /// <summary>Notes how long a step of the start-up took since the one before.</summary>
    private void Mark(string step)
    {
        _startup.Add(FormattableString.Invariant($"{step} {_startupClock.Elapsed.TotalMilliseconds:F0} ms"));
        _startupClock.Restart();
    }

    public static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalSeconds;
    }
}
