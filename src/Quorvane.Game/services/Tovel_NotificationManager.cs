/*
 * Schedules the reminders that invite a player back, through the platform's local notification
 * service. On first activation the one kept instance clears what earlier runs left, then a second
 * later queues three messages, due 1, 24 and 72 hours on. Separately, at that first activation and
 * on each gain of focus, it asks the service whether a notification opened the game, and passes a
 * non-empty answer to analytics and the intro text. Where no service is registered, the
 * null-conditional calls skip the work.
 */
using Quorvane.Game.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Services;

/// <summary>
/// Invites the player back: each start cancels what the last one scheduled and schedules a teaser in an
/// hour and reminders after a day and after three days. A run opened from one of them is reported.
/// </summary>
public sealed class Tovel_NotificationManager : Component, IFocusNotice
{
    private static Tovel_NotificationManager? s_instance;

    public static Tovel_NotificationManager? instance => SingleInstance.Alive(s_instance);

    public const string Title = "Quorvane";

    public string smallIcon = "icon_0";
    public string largeIcon = "icon_1";

    public string[] reengagementMessages =
    {
        "💰 A big deal is waiting! Don’t let your rivals take the lead!",
        "🚨 The streets are heating up — get back in and manage your empire!",
        "📦 Your next shipment just landed. Make your move in Quorvane.",
        "🧪 Lab is idle! Process your product and grow your network!",
        "📊 Profits are slowing down... time to expand your business!",
        "🗺️ New zones unlocked! Claim your territory before it's gone!",
        "🤝 Clients are looking for their next hit — don’t keep them waiting!",
        "🧠 Strategy wins the streets. Get back and dominate the trade!",
        "📈 Your empire isn’t going to build itself — time to hustle!",
        "🔥 Heat’s rising, but so are the profits. Time to play smart.",
    };

    public string dailyReminderMessage = "📦 Your daily rewards are ready! Time to grow your empire!";
    public string threeDayReminderMessage = "👀 Your competitors are gaining ground! Return to the streets now!";
    public UiText? introText;

    /// <summary>
    /// Looked up at each use and not kept, so callers must allow for null when no such service is
    /// registered.
    /// </summary>
    private ILocalNotifications? Scheduler => Engine.Services.Get<ILocalNotifications>();

    protected override void OnCreation()
    {
        // One per run: the copy every later scene brings removes itself.
        if (!SingleInstance.ClaimKept(ref s_instance, this)) return;
    }

    protected override void OnDestroyed() => SingleInstance.Release(ref s_instance, this);

    protected override void OnFirstActivation()
    {
        // A copy that lost the claim in OnCreation must stop here, or it would cancel and queue
        // everything a second time.
        if (!ReferenceEquals(s_instance, this)) return;
        var scheduler = Scheduler;
        if (scheduler is not null)
        {
            scheduler.Initialize();
            // Has to come before the delayed scheduling below; run after it, this would wipe the
            // new messages as well.
            scheduler.CancelAll();
        }
        CallLater(ScheduleAllNotifications, 1f);
        // The window starts focused and sends no focus notice for that, so look now as well.
        CheckOpenedFromNotification();
    }

    /// <summary>
    /// The delays count from this call, not from the moment the player leaves. It cancels nothing
    /// itself: the clearing is done once, in OnFirstActivation.
    /// </summary>
    public void ScheduleAllNotifications()
    {
        ScheduleRandomReengagementNotification();
        var scheduler = Scheduler;
        scheduler?.Send(Title, dailyReminderMessage, TimeSpan.FromHours(24), smallIcon, largeIcon, "2nd");
        Log.Info("[KTZNotificationManager] Scheduled daily reminder in 24 hours.");
        scheduler?.Send(Title, threeDayReminderMessage, TimeSpan.FromHours(72), smallIcon, largeIcon, "3rd");
        Log.Info("[KTZNotificationManager] Scheduled 3-day inactivity reminder.");
    }

    public void ScheduleRandomReengagementNotification()
    {
        // An emptied list means no teaser, and the two fixed reminders still go out.
        if (reengagementMessages.Length == 0) return;
        var text = reengagementMessages[Random.Range(0, reengagementMessages.Length - 1)];
        Scheduler?.Send(Title, text, TimeSpan.FromHours(1), smallIcon, largeIcon, "1st");
        Log.Info("[KTZNotificationManager] Scheduled notification: \"" + text + "\" in 1 hour.");
    }

    public void OnFocusChanged(bool focused)
    {
        if (focused && ReferenceEquals(s_instance, this)) CheckOpenedFromNotification();
    }

    private void CheckOpenedFromNotification()
    {
        var data = Scheduler?.OpenedFromNotification();
        // A missing service and an empty answer both end here, so an ordinary start logs no event
        // and leaves the intro text alone.
        if (string.IsNullOrEmpty(data)) return;
        Engine.Services.Get<IAnalytics>()?.LogEvent("openfromnotification", "notification", data);
        if (introText is not null) introText.Text = data;
    }
}
