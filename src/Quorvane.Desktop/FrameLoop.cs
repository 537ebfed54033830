namespace Quorvane.Desktop;

/// <summary>
/// The order of one window frame. The picture is drawn and handed to the driver, and the next frame's
/// input and game update run while the driver still rasterises it; only then is it presented. On a
/// software renderer this hides the update behind the rasterising threads; on hardware behind the GPU.
/// Input is read once before each update, so no press is read twice or dropped.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>What the loop calls, in the order it calls them.</summary>
    public interface ISteps
    {
        /// <summary>Read the devices (once per update).</summary>
        void Poll();
        void Update(float dt);
        void Draw(float dt);
        /// <summary>Write the frame just drawn as a picture; false when that failed.</summary>
        bool Save(string path);
        /// <summary>Hand what was drawn to the driver without waiting for it.</summary>
        void Flush();
        void Present();
        /// <summary>The frame just drawn was a scene's first, covered by the picture before it.</summary>
        bool LastFrameCovered { get; }
        /// <summary>Seconds on a steady clock.</summary>
        double Now { get; }
        void Wait(double seconds);
    }

    public const float FixedStep = 1f / 60f;
    // A longer frame than this (a stall, a load) is played as this much game time.
    private const float LongestStep = 0.1f;

    private readonly ISteps _steps;
    private bool _updatedAhead;
    private float _shownDt;
    private bool _previousCovered;
    private double _frameStart = -1, _lastSeconds;
    private double _fpsSince = -1;
    private int _fpsFrames;

    public FrameLoop(ISteps steps) { _steps = steps; }

    /// <summary>Shortest time between two presents in seconds; 0 leaves it to the machine (and vsync).</summary>
    public double CapSeconds { get; set; }

    /// <summary>False: each frame's update runs before its drawing and nothing overlaps the driver (to compare).</summary>
    public bool RunsAhead { get; set; } = true;

    /// <summary>Frames presented a second, over the last half second or so; 0 until measured.</summary>
    public int Fps { get; private set; }

    /// <summary>Wall time of the last whole frame, from present to present (the wait for the cap included).</summary>
    public double LastFrameSeconds => _lastSeconds;

    /// <summary>
    /// One frame: with <paramref name="last"/>, the loop stops after it, so no update runs ahead and the
    /// game stays at the state this frame shows. Returns false when the asked picture could not be saved.
    /// </summary>
    public bool Play(bool fixedStep = false, string? screenshot = null, bool last = false)
    {
        _previousCovered = _steps.LastFrameCovered;
        // The first frame, or the one after a frame that ran no update ahead.
        if (!_updatedAhead) _shownDt = Step(fixedStep);
        _updatedAhead = false;
        _steps.Draw(_shownDt);
        bool saved = screenshot is null || _steps.Save(screenshot);
        _steps.Flush();
        if (!last && RunsAhead)
        {
            _shownDt = Step(fixedStep);
            _updatedAhead = true;
        }
        _steps.Present();
        Pace();
        return saved;
    }

    private float Step(bool fixedStep)
    {
        // A covered first frame and the frame that brought its scene in took loading time, not play.
        float dt = fixedStep || _steps.LastFrameCovered || _previousCovered ? FixedStep : (float)Math.Clamp(_lastSeconds, 0, LongestStep);
        _steps.Poll();
        _steps.Update(dt);
        return dt;
    }

    private void Pace()
    {
        double now = _steps.Now;
        if (CapSeconds > 0 && _frameStart >= 0)
        {
            double left = _frameStart + CapSeconds - now;
            if (left > 0)
            {
                _steps.Wait(left);
                now = _steps.Now;
            }
        }
        _lastSeconds = _frameStart >= 0 ? now - _frameStart : 0;
        _frameStart = now;
        if (_fpsSince < 0) { _fpsSince = now; return; }
        _fpsFrames++;
        if (now - _fpsSince >= 0.5)
        {
            Fps = (int)Math.Round(_fpsFrames / (now - _fpsSince));
            _fpsSince = now;
            _fpsFrames = 0;
        }
    }
}
