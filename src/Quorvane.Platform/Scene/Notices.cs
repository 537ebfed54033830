namespace Quorvane.Platform.Scene;

// Small capability interfaces: a component implements only the notices it wants.

/// <summary>Called once per frame while the component is shown and enabled.</summary>
public interface IFrameTick { void FrameTick(); }

/// <summary>Called once per frame after every frame tick and routine step.</summary>
public interface ILateFrameTick { void LateFrameTick(); }

/// <summary>The app went to the background (true) or came back (false).</summary>
public interface IPauseNotice { void OnPauseChanged(bool paused); }

/// <summary>The window lost (false) or gained (true) focus.</summary>
public interface IFocusNotice { void OnFocusChanged(bool focused); }

/// <summary>The app is closing; the store is saved right after these run.</summary>
public interface IQuitNotice { void OnQuit(); }

/// <summary>Raised on both objects when a trigger volume starts or stops overlapping another collider.</summary>
public interface ITriggerNotice
{
    void TriggerEntered(Physics.Collider other);
    void TriggerExited(Physics.Collider other);
}
