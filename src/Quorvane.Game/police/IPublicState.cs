namespace Quorvane.Game.Police;

/// <summary>
/// One state of a town character's behaviour (officers, pedestrians). The owner makes its states once,
/// keeps them, and calls <see cref="Enter"/> when one becomes current, <see cref="Update"/> on each of
/// its own frame ticks while it is, and <see cref="Exit"/> when it is left.
/// </summary>
public interface IPublicState
{
    void Enter();
    void Update();
    void Exit();
}
