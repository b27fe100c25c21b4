namespace VeiledTrump.Engine.Raylib.Input;

/// <summary>
/// Decides, frame by frame, whether the X server had a whole click (press and release) that the window library never
/// saw. The X server's raw events come on a connection of our own, read just after the window library's look at each
/// frame, so they may run ahead of what the window library reports by one frame either way.
/// </summary>
internal sealed class ClickGap
{
    private bool _pressAwaiting, _releaseAwaiting;

    public void RawPress() => (_pressAwaiting, _releaseAwaiting) = (true, false);

    public void RawRelease()
    {
        if (_pressAwaiting) _releaseAwaiting = true;
    }

    /// <summary>
    /// What the window library reported for this frame; true when a click happened that it did not see: the X server
    /// had both its press and its release before the window library's last look, which saw the button neither go down
    /// nor come up.
    /// </summary>
    public bool Missed(bool pressed, bool released, bool down)
    {
        // A press, hold or release the window library saw belongs to the click ours awaited: a press seen at one look
        // and its release at the next, while ours had read both in between, is a click already and makes no other.
        if (pressed || down || released)
        {
            _pressAwaiting = _releaseAwaiting = false;
            return false;
        }
        if (!(_pressAwaiting && _releaseAwaiting)) return false;
        _pressAwaiting = _releaseAwaiting = false;
        return true;
    }
}
