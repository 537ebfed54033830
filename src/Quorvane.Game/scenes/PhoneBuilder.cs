/*
 * Builds the phone's interface in code and ties it to the managers that drive it. Build makes a
 * shade with the phone on it, lays the message list on the screen and the chat over that, then
 * stores the finished nodes in the UI, demand and chat managers, whose methods the buttons call.
 * List entries and chat bubbles are not built up front: the managers receive functions that fill
 * an empty object with the needed parts. At run time UiFollowTween carries the tweened slide over
 * to the phone's rect, and MessageListKeys renumbers the list on each late tick.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Customers;
using Quorvane.Game.Presentation;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The phone the orders come in on: a message list of open orders, and over it the chat screen with the
/// reply buttons and the haggling panel. It slides up from the bottom of the screen when opened.
/// </summary>
public static class PhoneBuilder
{
    /// <summary>
    /// The bezel takes 16 from each side, so the screen is 608 wide; the headers' PhoneW - 64 = 576
    /// leaves 16 on either side of that.
    /// </summary>
    public const float PhoneW = 640f, PhoneH = 1000f;
    /// <summary>
    /// Shared by Bubble, which lays the text out at this width, and SizeBubble, which estimates the
    /// wrapping from it; both have to use the same number or heights stop matching the text.
    /// </summary>
    public const float BubbleWidth = 430f;
    private const float BubbleFont = 27f;

    private static readonly Rgba Bezel = new(22, 20, 28);
    private static readonly Rgba Screen = new(238, 236, 230);
    private static readonly Rgba Ink = new(40, 32, 48);
    private static readonly Rgba InkDim = new(110, 100, 118);
    private static readonly Rgba Header = new(44, 30, 66);
    private static readonly Rgba TheirBubble = new(255, 255, 255);
    private static readonly Rgba MyBubble = new(190, 236, 170);

    /// <summary>
    /// The three managers must exist already, as their methods are bound to buttons here. Order
    /// matters in two places: the chat is added after the list so that it covers it, and the shade
    /// is switched off only once everything under it is built.
    /// </summary>
    public static void Build(SceneObject panels, GameUIManager ui, CustomerDemandManager demand, ChatUIManager chat)
    {
        var shade = UiKit.Panel(panels.Transform, "MobilePanel", UiPlace.Fill(), new Rgba(0, 0, 0, 120), 0f);
        shade.Shadow = false;
        // Right of centre, as a phone held in the right hand; the town stays in view on the left.
        var phone = UiKit.Panel(shade.Owner.Transform, "Phone", UiPlace.Centered(330, 0, PhoneW, PhoneH), Bezel, 66f);
        phone.Owner.GetComponent<UiRect>()!.FitInParent = true;
        phone.OutlineColor = new Rgba(90, 86, 100);
        phone.OutlineWidth = 4;
        var screen = UiKit.Panel(phone.Owner.Transform, "Screen", UiPlace.Fill(16, 16, 16, 16), Screen, 52f);
        screen.Shadow = false;
        screen.OutlineWidth = 0;
        var s = screen.Owner.Transform;
        UiKit.Label(s, "StatusTime", "9:41", UiPlace.At(0, 0, 44, 12, 120, 40), 25, Ink, bold: true, align: TextAlign.Left);
        var notch = UiKit.Panel(s, "Notch", UiPlace.At(0.5f, 0, 0, 0, 170, 32), Bezel, 16f);
        notch.Shadow = false;

        BuildList(s, ui, demand);
        BuildChat(s, chat);

        var off = UiKit.Button(s, "TurnOffPhoneButton", "Turn Off", "P", UiPlace.At(0.5f, 1, 0, -26, 260, 80), ButtonStyle.Secondary);
        // Closing takes two steps, in this order: the UI manager closes the phone, then the player
        // canvas comes back on. The list's Close button repeats the same pair, so a change to one
        // belongs in the other too.
        off.OnTap.Add(ui.CloseMobile);
        off.OnTap.Add(() => GameManager.instance?.TurnOnPlayerCanvas());
        chat.TurnOffPhoneButton = off;

        AddSlide(phone.Owner);
        shade.Owner.SetActive(false);
        ui.MobilePanel = shade.Owner;
        // The manager gets two different objects: MobilePanel is the whole shade, while mobAnim is
        // only the phone on it, the parent of the slide's tweens.
        ui.mobAnim = phone.Owner;
        // A function rather than a stored value, so the chat's state is read at the moment someone
        // tries to close: while an answer is pending the phone stays open.
        ui.CanClosePhone = () => !chat.AnswerPending;
        // The button is found by name elsewhere in the scene and becomes usable only now that
        // there is a phone to open. A scene without it is simply passed over.
        if (panels.Scene.Find("PhoneBtn")?.GetComponent<UiButton>() is { } phoneBtn) phoneBtn.Interactable = true;
    }

    // The phone's tweens by id: "1" brings it up from below, "0" takes it back down.
    private static void AddSlide(SceneObject phone)
    {
        // The tweens move this child's local position and not the phone itself, which is placed by
        // its rect; UiFollowTween copies the movement across.
        var driver = phone.CreateChild("PhoneSlide");
        driver.AddComponent(new TweenAnimation { Id = "1", Kind = TweenKind.LocalMove, From = new Vector3(0, 700, 0), To = Vector3.Zero, Duration = 0.22f, Ease = Ease.OutQuad });
        driver.AddComponent(new TweenAnimation { Id = "0", Kind = TweenKind.LocalMove, From = Vector3.Zero, To = new Vector3(0, 700, 0), Duration = 0.18f, Ease = Ease.InOutQuad });
        // Rest repeats the 330, 0 that Build gives the phone in UiPlace.Centered. The two must
        // agree, since the follower overwrites the rect's position and the phone would otherwise
        // settle somewhere else.
        phone.AddComponent(new UiFollowTween { Driver = driver.Transform, Rect = phone.GetComponent<UiRect>()!, Rest = new Vector2(330, 0) });
    }

    // ---------- the message list ----------

    private static void BuildList(Transform s, GameUIManager ui, CustomerDemandManager demand)
    {
        var head = UiKit.Panel(s, "MessagesHeader", UiPlace.At(0.5f, 0, 0, 54, PhoneW - 64, 96), Header, 22f);
        head.Shadow = false;
        UiKit.Label(head.Owner.Transform, "MessagesTitle", "Messages", UiPlace.At(0, 0.5f, 24, 0, 300, 60), 38, UiKit.Palette.Accent, bold: true, align: TextAlign.Left);
        var close = UiKit.Button(head.Owner.Transform, "CloseMobileBtn", "Close", "Escape", UiPlace.At(1, 0.5f, -14, 0, 150, 66), ButtonStyle.Quiet);
        close.OnTap.Add(ui.CloseMobile);
        close.OnTap.Add(() => GameManager.instance?.TurnOnPlayerCanvas());

        UiKit.Label(s, "NoMessages", "No messages yet.\nOrders come in during the day.", UiPlace.At(0.5f, 0, 0, 200, 500, 100), 28, InkDim);

        // The insets clear the neighbours: the header ends at 54 + 96 = 150, so the column starts
        // at 164, and the turn-off button reaches 26 + 80 = 106 up from the bottom, so it stops at
        // 124.
        var content = UiKit.ScrollColumn(s, "MessageList", UiPlace.Fill(20, 164, 20, 124), "MsgContainer", 10).Column.Owner;
        // Looks the label up by name, so "NoMessages" has to be created before this line and keep
        // that name.
        content.AddComponent(new MessageListKeys { EmptyLabel = s.Find("NoMessages")!.Owner });

        demand.MsgContainer = content;
        // The manager's prefab is this method itself: it is handed an empty object and turns it
        // into a list entry.
        demand.CusMsgprefab = MessageEntry;
    }

    /// <summary>
    /// Fills an empty object as one row of the list. Name, initial and description start blank; the
    /// row's CustomerMsgUI gets references to its labels and pictures so that it can set them
    /// later.
    /// </summary>
    private static void MessageEntry(SceneObject root)
    {
        root.AddComponent<UiRect>().Size = new Vector2(0, 150);
        var bg = root.AddComponent<UiImage>();
        bg.Color = Rgba.White;
        bg.CornerRadius = 20;
        bg.OutlineColor = new Rgba(214, 204, 196);
        bg.OutlineWidth = 2;
        var button = root.AddComponent<UiButton>();
        var entry = root.AddComponent<CustomerMsgUI>();
        var avatar = UiKit.Panel(root.Transform, "Avatar", UiPlace.At(0, 0.5f, 16, 0, 76, 76), new Rgba(92, 70, 130), 38f);
        avatar.Shadow = false; avatar.OutlineWidth = 0; avatar.BlocksTaps = false;
        entry.CusName = UiKit.Label(root.Transform, "CusName", "", UiPlace.At(0, 0, 108, 12, 380, 40), 30, Ink, bold: true, align: TextAlign.Left);
        entry.Initial = UiKit.Label(avatar.Owner.Transform, "Initial", "", UiPlace.Fill(), 38, Rgba.White, bold: true);
        var des = UiKit.Label(root.Transform, "CusDescription", "", UiPlace.At(0, 0, 108, 52, 440, 90), 22, InkDim, align: TextAlign.TopLeft);
        // The row has a fixed height of 150, so a long description has to shrink into its 440 by
        // 90 box instead of making the row taller.
        des.AutoShrink = true;
        entry.CusDescription = des;
        // On the picture's corner, clear of the key chip at the entry's top right.
        var dot = UiKit.Picture(avatar.Owner.Transform, "UnreadImg", UiPlace.At(1, 0, 4, -4, 26, 26),
            new Sprite("Unread").Circle(0.5f, 0.5f, 0.5f, new Rgba(230, 40, 40)));
        entry.UnreadImg = dot.Owner;
        var hand = UiKit.Picture(root.Transform, "HandImg", UiPlace.At(1, 0.5f, -40, 20, 60, 60),
            new Sprite("Hand").Circle(0.5f, 0.4f, 0.3f, new Rgba(255, 210, 160)).Rect(0.42f, 0.5f, 0.16f, 0.45f, new Rgba(255, 210, 160)));
        // Hidden from the start; the entry keeps the reference in handImg, through which it can be
        // shown.
        hand.Owner.SetActive(false);
        entry.handImg = hand.Owner;
        // Bound to this row's own component, so a tap opens the chat of the customer this row
        // stands for.
        button.OnTap.Add(entry.OpenThisCusChat);
    }

    // ---------- the chat ----------

    private static void BuildChat(Transform s, ChatUIManager chat)
    {
        // Covers the list but not the turn-off button at the bottom.
        var screen = UiKit.Panel(s, "ChatScreen", UiPlace.Fill(0, 44, 0, 120), Screen, 0f);
        screen.Shadow = false;
        var c = screen.Owner.Transform;
        var head = UiKit.Panel(c, "ChatHeader", UiPlace.At(0.5f, 0, 0, 10, PhoneW - 64, 92), Header, 22f);
        head.Shadow = false;
        var back = UiKit.Button(head.Owner.Transform, "BackButton", "Back", "Escape", UiPlace.At(0, 0.5f, 12, 0, 150, 64), ButtonStyle.Quiet);
        back.OnTap.Add(chat.CloseChat);
        chat.BackButton = back;
        chat.ChatCustomerName = UiKit.Label(head.Owner.Transform, "ChatCustomerName", "", UiPlace.At(0, 0.5f, 180, 0, 300, 60), 36, UiKit.Palette.Accent, bold: true, align: TextAlign.Left);

        // Top inset 114 clears the header, which ends at 10 + 92 = 102. The bottom inset of 150
        // leaves room for the reply buttons, up to 100, and the typing line above them, from 104
        // to 144.
        var (scroll, col) = UiKit.ScrollColumn(c, "ChatView", UiPlace.Fill(16, 114, 16, 150), "ChatContent", 12);
        col.PaddingTop = 8;
        col.PaddingBottom = 8;
        var content = col.Owner;
        chat.ChatContentContainer = content;
        chat.ChatScroll = scroll;
        // One builder serves both sides of the conversation; the flag picks the edge the bubble
        // hangs on and its colour.
        chat.MessageBubblePrefab = root => Bubble(root, mine: false);
        chat.RplyBubble = root => Bubble(root, mine: true);
        // Heights by text: a chat opened again sizes its bubbles without taking their texts apart again.
        var heights = new Dictionary<string, float>(StringComparer.Ordinal);
        // The dictionary is captured here, so it lasts as long as this callback and is shared by
        // the bubbles of every customer's chat.
        chat.BubbleSized = (bubble, text) => SizeBubble(bubble, text, heights);

        var typing = UiKit.Label(c, "TypingIndicator", "typing", UiPlace.At(0, 1, 30, -104, 300, 40), 26, InkDim, align: TextAlign.Left);
        typing.Owner.SetActive(false);
        chat.TypingIndicator = typing;

        // Three equal buttons across the screen: 640 less 32 of bezel, two margins of 16 and two
        // gaps of 12 leaves 552, or 184 each.
        float bw = (PhoneW - 32 - 2 * 16 - 2 * 12) / 3f;
        chat.ReplyButton = UiKit.Button(c, "ReplyButton", "Accept", "1", UiPlace.At(0, 1, 16, -16, bw, 84), ButtonStyle.Primary);
        chat.RejectButton = UiKit.Button(c, "RejectButton", "Reject", "2", UiPlace.At(0.5f, 1, 0, -16, bw, 84), ButtonStyle.Danger);
        chat.CounterOfferButton = UiKit.Button(c, "CounterOfferButton", "Haggle", "3", UiPlace.At(1, 1, -16, -16, bw, 84), ButtonStyle.Secondary);
        chat.ReplyButton.OnTap.Add(chat.OnReplyButtonClicked);
        chat.RejectButton.OnTap.Add(chat.OnRejectCustomer);
        chat.CounterOfferButton.OnTap.Add(chat.OnCounterOfferClicked);

        // Added last within the chat, so that the haggling panel lies over the messages and the
        // reply buttons.
        BuildCounterPanel(c, chat);
        screen.Owner.SetActive(false);
        chat.ChatScreen = screen.Owner;
    }

    /// <summary>
    /// Builds the haggling panel: a shade over the chat and a card with three raises. The prices
    /// read "$0" until the chat manager, which keeps the three buttons, writes the real ones.
    /// </summary>
    private static void BuildCounterPanel(Transform chatScreen, ChatUIManager chat)
    {
        var shade = UiKit.Panel(chatScreen, "CounterOfferPanel", UiPlace.Fill(), new Rgba(20, 14, 30, 150), 0f);
        shade.Shadow = false;
        var card = UiKit.Panel(shade.Owner.Transform, "CounterCard", UiPlace.At(0.5f, 1, 0, -16, PhoneW - 64, 420), Header, 26f);
        var k = card.Owner.Transform;
        UiKit.Label(k, "CounterTitle", "Ask for more", UiPlace.At(0.5f, 0, 0, 18, 500, 54), 36, UiKit.Palette.Accent, bold: true);
        UiKit.Label(k, "CounterHint", "The more you ask, the less likely they agree.", UiPlace.At(0.5f, 0, 0, 74, 520, 40), 22, UiKit.Palette.TextDim);
        float w = 170f;
        // Percent, key and horizontal offset from the card's middle. With w = 170 the outer
        // buttons sit at -184 and 184, which leaves a gap of 14 between neighbours.
        var offers = new[] { (15, "1", -w - 14), (30, "2", 0f), (50, "3", w + 14) };
        var buttons = new UiButton[3];
        for (int i = 0; i < 3; i++)
        {
            var (percent, key, x) = offers[i];
            var b = UiKit.Button(k, $"Offer{i + 1}Button", "$0", key, UiPlace.At(0.5f, 0, x, 134, w, 100), ButtonStyle.Primary);
            UiKit.Label(b.Owner.Transform, "Percent", $"+{percent}%", UiPlace.At(0.5f, 1, 0, 36, w, 30), 22, UiKit.Palette.TextDim);
            // The handler captures percent, which is declared inside the loop body and so is a new
            // variable on each pass: the buttons send 15, 30 and 50. Capturing i instead would
            // give all three handlers its final value, 3.
            b.OnTap.Add(() => chat.OnSelectCounterOffer(percent));
            buttons[i] = b;
        }
        chat.Offer1Button = buttons[0];
        chat.Offer2Button = buttons[1];
        chat.Offer3Button = buttons[2];
        var close = UiKit.Button(k, "CloseCounterBtn", "Cancel", "Escape", UiPlace.At(0.5f, 1, 0, -22, 240, 76), ButtonStyle.Quiet);
        close.OnTap.Add(chat.CloseCounterPanel);
        shade.Owner.SetActive(false);
        chat.CounterOfferPanel = shade.Owner;
    }

    /// <summary>
    /// Fills an empty object as a chat bubble. The root is the row in the column and Body the
    /// visible box inside it; the height of 80 on both is only a start, replaced by SizeBubble once
    /// the text is known.
    /// </summary>
    private static void Bubble(SceneObject root, bool mine)
    {
        root.AddComponent<UiRect>().Size = new Vector2(0, 80);
        var body = UiKit.Panel(root.Transform, "Body", mine ? UiPlace.At(1, 0, -6, 0, BubbleWidth, 80) : UiPlace.At(0, 0, 6, 0, BubbleWidth, 80),
            mine ? MyBubble : TheirBubble, 22f);
        body.Shadow = false;
        body.OutlineColor = new Rgba(210, 200, 196);
        body.OutlineWidth = 1.5f;
        body.BlocksTaps = false;
        var text = UiKit.Label(body.Owner.Transform, "Text", "", UiPlace.Fill(18, 10, 18, 10), BubbleFont, Ink, align: TextAlign.Left);
        // Here the box is fitted to the text, not the text to the box, so the letters keep the
        // size SizeBubble counts with.
        text.AutoShrink = false;
    }

    /// <summary>A bubble tall enough for its lines: a rough count of wrapped lines at the bubble's width.</summary>
    private static void SizeBubble(SceneObject bubble, string text, Dictionary<string, float> heights)
    {
        // The text alone is the key, which is enough only while width and font are the same for
        // every bubble.
        if (!heights.TryGetValue(text, out float h))
        {
            // Text width is the bubble less its side insets of 18 each, and a letter is taken as
            // half the font size: 394 / 13.5 gives about 29.2 letters a line.
            float perLine = (BubbleWidth - 36) / (BubbleFont * 0.5f);
            int lines = 0;
            // Markup is stripped first so that tags don't count as letters. Each part between line
            // breaks is rounded up, and an empty one still counts as one line.
            foreach (var part in RichText.Strip(text).Split('\n'))
                lines += Math.Max(1, (int)MathF.Ceiling(part.Length / perLine));
            // A 30-letter message needs two lines: 2 * 27 * 1.3 + 24 = 94.2. The 24 covers the
            // text's insets of 10 above and below, with 4 to spare.
            h = lines * BubbleFont * 1.3f + 24;
            // A day's conversations, and a bound on what is kept.
            if (heights.Count >= 256) heights.Clear();
            heights[text] = h;
        }
        // Both rects take the height: the root's so that the row is as tall as its content, Body's
        // so that the drawn box matches it.
        bubble.GetComponent<UiRect>()!.Size = new Vector2(0, h);
        if (bubble.Transform.Find("Body")?.Owner.GetComponent<UiRect>() is { } body) body.Size = new Vector2(BubbleWidth, h);
    }
}

/// <summary>Places a panel by a tweened transform's local position, so transform tweens can move interface panels.</summary>
public sealed class UiFollowTween : Component, ILateFrameTick
{
    public Transform? Driver;
    public UiRect? Rect;
    /// <summary>
    /// The place the panel takes when the driver is at its local origin; the driver's movement is
    /// added to it.
    /// </summary>
    public Vector2 Rest;

    /// <summary>
    /// With Rest at 330, 0 and the driver halfway at 0, 350, the rect lands on 330, 350; Z is
    /// dropped. Without a driver or a rect the panel stays where it is.
    /// </summary>
    public void LateFrameTick()
    {
        if (Driver is null || Rect is null) return;
        var p = Driver.LocalPosition;
        Rect.Position = Rest + new Vector2(p.X, p.Y);
    }
}

/// <summary>Numbers the shown entries 1 to 9 so keys open them, and shows a hint while there are none.</summary>
public sealed class MessageListKeys : Component, ILateFrameTick
{
    public SceneObject? EmptyLabel;

    private static readonly string[] Keys = { "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>
    /// Recounts from scratch each time, so keys close up when an entry goes: with the second of
    /// three hidden, the first keeps "1" and the third becomes "2".
    /// </summary>
    public void LateFrameTick()
    {
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var o = t.Children[i].Owner;
            if (!o.ActiveSelf || o.IsDestroyed || o.GetComponent<UiButton>() is not { } b) continue;
            // From the tenth shown entry on the hint is cleared, so no key left from an earlier
            // position lingers. n still goes up, as it also decides whether the list is empty.
            b.KeyHint = n < Keys.Length ? Keys[n] : null;
            n++;
        }
        bool empty = n == 0;
        // Compared first, so the label is switched only when the list becomes empty or stops being
        // so.
        if (EmptyLabel is not null && EmptyLabel.ActiveSelf != empty) EmptyLabel.SetActive(empty);
    }
}
