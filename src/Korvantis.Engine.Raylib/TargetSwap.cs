namespace Korvantis.Engine.Hosts.Raylib;

/// <summary>
/// Which of a render texture's two GPU targets its camera draws into and which one the UI shows.
/// The software rasteriser stalls the game thread for as long as a picture drawn this frame is still
/// being filled in when it is first sampled (3-8 ms for the race's minimap), so a camera that redraws
/// its whole picture draws into the two targets in turn, and a picture drawn this frame is shown
/// from the next frame on, the one before it meanwhile: the same pictures at the same rate, one
/// frame later. A camera that draws over its last picture keeps drawing into the one it drew last.
/// </summary>
internal sealed class TargetSwap
{
    private int _latest = -1;      // the target drawn last, -1 before the first drawing
    private int _latestFrame = -1;
    private bool _turned;          // the last drawing went into the other target, whose picture is whole

    /// <summary>The target (0 or 1) to draw into in <paramref name="frame"/>.</summary>
    public int Draw(int frame, bool whole)
    {
        if (_latest < 0) _latest = 0;
        else if (whole && _latestFrame != frame) { _latest = 1 - _latest; _turned = true; }
        else _turned = false;
        _latestFrame = frame;
        return _latest;
    }

    /// <summary>The target (0 or 1) to show in <paramref name="frame"/>, or -1 before the first drawing.</summary>
    public int Shown(int frame) => _latest < 0 ? -1 : _latestFrame == frame && _turned ? 1 - _latest : _latest;
}
