using System.Collections;
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Services;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Customers;

/// <summary>
/// The phone's chat screen: one customer's conversation, and the one answer the player may give it:
/// accept the price, reject, or ask 15, 30 or 50 percent more and wait for the customer to decide.
/// Its routines run on the managers' object, which stays active, so a pending answer always arrives.
/// </summary>
public sealed class ChatUIManager : Component
{
    public static ChatUIManager? Instance;

    public SceneObject? ChatScreen;
    public UiText? ChatCustomerName;
    public SceneObject? ChatContentContainer;
    /// <summary>Bubble templates; the first text label inside takes the line.</summary>
    public Template? MessageBubblePrefab;
    public Template? RplyBubble;
    public UiButton? ReplyButton, RejectButton, CounterOfferButton;
    public SceneObject? CounterOfferPanel;
    public UiButton? Offer1Button, Offer2Button, Offer3Button;
    public UiText? TypingIndicator;
    public UiButton? BackButton, TurnOffPhoneButton;
    /// <summary>The chat's scroll view, kept at the newest line.</summary>
    public UiScrollView? ChatScroll;
    public string currentCustomer = "";
    public int customerOffer;
    public int currentCounterOfferPrice;
    public List<string> acceptReplies = new();
    public List<string> rejectReplies = new();

    public const string AcceptLine = "Sure thing...";
    public const string RejectLine = "Not right now";
    public const string CounterLine = "How about ${0}?";

    // Offers, counter-offers and the typing dots: each text made once and kept.
    private static readonly NumberTexts s_prices = new("$", "", 999);
    private static readonly NumberTexts s_counterLines = new(CounterLine[..CounterLine.IndexOf('{')], CounterLine[(CounterLine.IndexOf('}') + 1)..], 999);
    private static readonly string[] s_typing = { "typing", "typing.", "typing..", "typing..." };
    private readonly WaitScaledSeconds _answerWait = Wait.Own();

    private const string PlayerBubbleName = "PlayerBubble", CustomerBubbleName = "CustomerBubble";
    // Bubbles taken off the screen when a chat is opened, kept hidden in the list for the next lines.
    private readonly Stack<SceneObject> _spareMine = new(8), _spareTheirs = new(8);

    private Routine? _typing;
    private Routine? _answer;
    private CustomerMsgUI? _answerEntry;

    /// <summary>A counter-offer's answer is on its way: the chat and the phone stay open until it comes.</summary>
    public bool AnswerPending => _answer is { IsRunning: true };

    private static CustomerDemandManager? Demand => CustomerDemandManager.Instance;
    private static bool IsTut => GameManager.instance is { IsTut: true };

    protected override void OnCreation()
    {
        Instance = this;
        ChatScreen?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---------- opening ----------

    public void SetActiveChat(string customerName, List<ChatMessage> messages, bool hasReplied)
    {
        ChatScreen?.SetActive(true);
        currentCustomer = customerName;
        if (ChatCustomerName is not null) ChatCustomerName.Text = customerName;

        if (ChatContentContainer is not null)
        {
            var children = ChatContentContainer.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var o = children[i].Owner;
                // Hidden ones are kept bubbles already, or on their way out.
                if (o.IsDestroyed || !o.ActiveSelf) continue;
                // Hidden at once, so the rebuilt list never shows a line twice before the end of the frame.
                o.SetActive(false);
                if (o.Name == PlayerBubbleName) _spareMine.Push(o);
                else if (o.Name == CustomerBubbleName) _spareTheirs.Push(o);
                else o.Destroy();
            }
        }
        foreach (var m in messages) AddBubble(m.text, m.isPlayer);

        customerOffer = Demand?.GetCustomerByName(customerName)?.OfferedPrice ?? 0;
        Label(Offer1Button, customerOffer * 1.15f);
        Label(Offer2Button, customerOffer * 1.3f);
        Label(Offer3Button, customerOffer * 1.5f);

        SetReplyControls(!hasReplied);
        if (IsTut)
        {
            // The tutorial's customer can only be accepted.
            if (RejectButton is not null) RejectButton.Interactable = false;
            if (CounterOfferButton is not null) CounterOfferButton.Interactable = false;
        }
        CounterOfferPanel?.SetActive(false);
    }

    private static void Label(UiButton? button, float price)
    {
        if (button is null) return;
        int shown = (int)MathF.Round(price, MidpointRounding.ToEven);
        if (UiKitLabel(button) is { } t) t.Text = s_prices.Of(shown);
    }

    private static UiText? UiKitLabel(UiButton b) => b.GetComponentInChildren<UiText>(includeHidden: true);

    /// <summary>The text on an offer button, as the player reads it.</summary>
    public static string LabelOf(UiButton? b) => b is null ? "" : UiKitLabel(b)?.PlainText ?? "";

    public void CloseChat()
    {
        // The back button is off while an answer is due; a key or a stray call must not get round it.
        if (AnswerPending) return;
        Sfx.Play(Engine, "Click");
        ChatScreen?.SetActive(false);
        if (Demand is { } d) d.MsgUI = null;
        CounterOfferPanel?.SetActive(false);
        TutorialHooks.Of(Engine).OnChatBackBtn();
    }

    // ---------- answers ----------

    private CustomerChatData? Record =>
        Demand is { } d && d.chatHistory.TryGetValue(currentCustomer, out var r) ? r : null;

    private void Say(string text, bool isPlayer)
    {
        AddBubble(text, isPlayer);
        Record?.messages.Add(new ChatMessage(text, isPlayer));
    }

    private void MarkReplied()
    {
        if (Record is { } r) r.isReplied = true;
        SetReplyControls(false);
    }

    public void OnReplyButtonClicked()
    {
        Sfx.Play(Engine, "Click");
        Say(AcceptLine, true);
        MarkReplied();
        Demand?.AcceptCustomer();
        TutorialHooks.Of(Engine).OnAcceptOffer();
    }

    public void OnRejectCustomer()
    {
        Sfx.Play(Engine, "Click");
        Say(RejectLine, true);
        MarkReplied();
        Demand?.RejectCustomer();
    }

    public void OnCounterOfferClicked()
    {
        Sfx.Play(Engine, "Click");
        CounterOfferPanel?.SetActive(true);
    }

    public void CloseCounterPanel()
    {
        Sfx.Play(Engine, "Click");
        CounterOfferPanel?.SetActive(false);
    }

    /// <summary>Ceiling of (percent / 100 + 1) × offer, in single precision.</summary>
    public static int CounterPrice(int percent, int offer) => (int)MathF.Ceiling((percent / 100f + 1f) * offer);

    /// <summary>Chance in percent that the customer takes a counter-offer.</summary>
    public static int AcceptChance(int percent) => percent switch { 15 => 60, 30 => 30, 50 => 10, _ => 0 };

    public void OnSelectCounterOffer(int percent)
    {
        SingleInstance.In(AdsManager.instance, Engine)?.LogCustomerOrder(AdsManager.CounterEvent(percent));
        Sfx.Play(Engine, "Click");
        currentCounterOfferPrice = CounterPrice(percent, customerOffer);
        Say(s_counterLines.Of(currentCounterOfferPrice), true);
        MarkReplied();
        CounterOfferPanel?.SetActive(false);
        bool accepted = Random.Range(0, 99) < AcceptChance(percent);
        SetLeaveButtons(false);
        _answerEntry = Demand?.MsgUI;
        _answer = StartRoutine(ShowCustomerResponseAfterDelay(accepted));
    }

    private IEnumerator ShowCustomerResponseAfterDelay(bool accepted)
    {
        TypingIndicator?.Owner.SetActive(true);
        StopRoutine(_typing);
        _typing = StartRoutine(AnimateTyping());
        yield return _answerWait.For(Random.Range(1.2f, 2.0f));
        StopTyping();

        var demand = Demand;
        var record = Record;
        var entry = _answerEntry;
        _answerEntry = null;
        if (demand is null || record is null || entry is null || !entry.IsOpen)
        {
            // The order was cancelled while the customer typed: nothing left to settle.
            SetLeaveButtons(true);
            yield break;
        }
        var lines = accepted ? acceptReplies : rejectReplies;
        if (lines.Count > 0) Say(lines[Random.Range(0, lines.Count - 1)], false);

        // Settle the order the counter-offer was made on, even if another chat was opened meanwhile.
        var open = demand.MsgUI;
        demand.MsgUI = entry;
        if (accepted)
        {
            if (demand.GetCustomerByName(currentCustomer) is { } c) c.OfferedPrice = currentCounterOfferPrice;
            if (demand.GetCustomerObjectByName(currentCustomer)?.GetComponent<CustomerController>() is { } cc)
                cc.CustomerPrice = currentCounterOfferPrice;
            demand.AcceptCustomer();
            TutorialHooks.Of(Engine).OnAcceptOffer();
        }
        else demand.RejectCustomer();
        demand.MsgUI = open is { IsOpen: true } ? open : entry.IsOpen ? entry : null;
        SetLeaveButtons(true);
    }

    private IEnumerator AnimateTyping()
    {
        int k = 0;
        while (true)
        {
            if (TypingIndicator is not null) TypingIndicator.Text = s_typing[k];
            k = (k + 1) % s_typing.Length;
            yield return Wait.Seconds(0.4f);
        }
    }

    private void StopTyping()
    {
        StopRoutine(_typing);
        _typing = null;
        TypingIndicator?.Owner.SetActive(false);
    }

    // ---------- when the order goes away under the chat ----------

    /// <summary>Nightfall: the chat's record is gone, so the screen, its panel and a pending answer end here.</summary>
    public void CloseForNightfall()
    {
        StopRoutine(_answer);
        _answer = null;
        _answerEntry = null;
        StopTyping();
        SetLeaveButtons(true);
        CounterOfferPanel?.SetActive(false);
        ChatScreen?.SetActive(false);
    }

    /// <summary>The shown order was delivered: its conversation has ended.</summary>
    public void OnOrderGone(string? customerName)
    {
        if (customerName != currentCustomer || AnswerPending) return;
        CounterOfferPanel?.SetActive(false);
        ChatScreen?.SetActive(false);
        if (Demand is { } d) d.MsgUI = null;
    }

    // ---------- widgets ----------

    private void SetReplyControls(bool on)
    {
        if (ReplyButton is not null) ReplyButton.Interactable = on;
        if (RejectButton is not null) RejectButton.Interactable = on;
        if (CounterOfferButton is not null) CounterOfferButton.Interactable = on;
    }

    private void SetLeaveButtons(bool on)
    {
        if (BackButton is not null) BackButton.Interactable = on;
        if (TurnOffPhoneButton is not null) TurnOffPhoneButton.Interactable = on;
    }

    private void AddBubble(string text, bool isPlayer)
    {
        var template = isPlayer ? RplyBubble : MessageBubblePrefab;
        if (template is null || ChatContentContainer is null) return;
        var bubble = TakeBubble(isPlayer) ?? Owner.Scene.Instantiate(template, ChatContentContainer.Transform, isPlayer ? PlayerBubbleName : CustomerBubbleName);
        if (bubble.GetComponentInChildren<UiText>(includeHidden: true) is { } label) label.Text = text;
        BubbleSized?.Invoke(bubble, text);
        if (ChatScroll is not null)
        {
            UiSystem.Of(Engine).Layout();
            ChatScroll.VerticalNormalizedPosition = 0f;
        }
    }

    /// <summary>A kept bubble of the kind, shown again as the newest line; null when none is kept.</summary>
    private SceneObject? TakeBubble(bool isPlayer)
    {
        var spares = isPlayer ? _spareMine : _spareTheirs;
        while (spares.Count > 0)
        {
            var o = spares.Pop();
            if (o.IsDestroyed || !ReferenceEquals(o.Transform.Parent, ChatContentContainer!.Transform)) continue;
            o.Transform.SetAsLastSibling();
            o.SetActive(true);
            return o;
        }
        return null;
    }

    /// <summary>Lets the screen size a new bubble to its text.</summary>
    public Action<SceneObject, string>? BubbleSized;

    /// <summary>The lines shown on the chat screen, oldest first, as the player reads them.</summary>
    public IEnumerable<(string Text, bool IsPlayer)> ShownLines()
    {
        if (ChatContentContainer is null) yield break;
        foreach (var child in ChatContentContainer.Transform.Children)
        {
            var o = child.Owner;
            if (o.IsDestroyed || !o.ActiveSelf || o.Name is not (PlayerBubbleName or CustomerBubbleName)) continue;
            yield return (o.GetComponentInChildren<UiText>(includeHidden: true)?.PlainText ?? "", o.Name == PlayerBubbleName);
        }
    }
}
