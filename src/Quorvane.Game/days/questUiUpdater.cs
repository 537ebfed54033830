using System.Globalization;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Days;

/// <summary>The HUD's quest entry: the task, its (current/target) counter and a tick once it is done.</summary>
public sealed class questUiUpdater : Component, IFrameTick
{
    public static readonly Rgba DoneColor = new(0, 255, 0);

    public UiText? QuestDescription;
    public UiText? numofcars;
    public SceneObject? TickCompleted;
    /// <summary>A pop of the counter, played on the counter's own scale.</summary>
    public TweenAnimation? NumAnim;
    public Rgba CounterColor = Rgba.White;

    private float _counterSize;

    protected override void OnCreation()
    {
        _counterSize = numofcars?.FontSize ?? 0f;
    }

    public void UpdateQuest(string QuestDis, int totalnum, int currentnum)
    {
        if (QuestDescription is not null) QuestDescription.Text = QuestDis;
        bool done = currentnum >= totalnum;
        if (numofcars is not null)
        {
            numofcars.Text = "(" + currentnum.ToString(CultureInfo.InvariantCulture) + "/" + totalnum.ToString(CultureInfo.InvariantCulture) + ")";
            numofcars.Color = done ? DoneColor : CounterColor;
        }
        TickCompleted?.SetActive(done);
        NumAnim?.Restart();
    }

    public bool IsDone => TickCompleted is { ActiveInHierarchy: true };

    // The interface draws text at its font size, so the pop is carried over from the tweened scale.
    public void FrameTick()
    {
        if (numofcars is null || NumAnim is null || _counterSize <= 0f) return;
        numofcars.FontSize = _counterSize * NumAnim.Transform.LocalScale.X;
    }
}
