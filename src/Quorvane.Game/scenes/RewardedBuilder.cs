/*
 * Builds the canvas for rewarded videos: two message panels, for a skipped video and for none
 * being ready, and a full-screen sponsor card. Build puts the controller and the SponsorCard
 * component on the canvas root, gives them references to the panels, texts and buttons they work
 * with, and returns the controller. Notice makes both messages, which close through their own OK
 * button.
 */
using System.Numerics;
using Quorvane.Game.Presentation;
using Quorvane.Game.Services;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The rewarded-video controller of the gameplay scene, its two notices (skipped, not available) and the
/// sponsor card the local videos are drawn on. The sponsor is a shop of our own town.
/// </summary>
public static class RewardedBuilder
{
    public const string SponsorName = "Moss & Marrow Garden Supply";
    public const string SponsorLine = "Soil, pots and honest advice. Quarry Lane, by the old tram stop.";

    public static RewardedAdController Build(Platform.Scene.Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "RewardedCanvas", sortOrder: 60);
        var root = canvas.Owner;
        var controller = root.AddComponent<RewardedAdController>();
        controller.AdSkippedPanel = Notice(root.Transform, "AdSkippedPanel", "Video Skipped", "The video was closed early, so there is no reward this time.");
        controller.AdNotAvailablePanel = Notice(root.Transform, "AdNotAvailablePanel", "No Video Yet", "No video is ready right now. Try again in a moment.");

        var card = UiKit.Panel(root.Transform, "SponsorCard", UiPlace.Fill(), new Rgba(24, 44, 30, 250), 0f).Owner;
        // Placed on the canvas root, not on the card it is given, so switching the card off leaves
        // this component's own object on.
        var sponsor = root.AddComponent<SponsorCard>();
        sponsor.Card = card;
        UiKit.Picture(card.Transform, "SponsorLogo", UiPlace.Centered(0, -210, 300, 300), Logo);
        UiKit.Label(card.Transform, "SponsorName", SponsorName, UiPlace.Centered(0, 20, 1400, 110), UiKit.FontSize.Heading + 12, new Rgba(246, 232, 190), bold: true);
        UiKit.Label(card.Transform, "SponsorLine", SponsorLine, UiPlace.Centered(0, 120, 1400, 70), UiKit.FontSize.Body, new Rgba(196, 222, 180));
        sponsor.SponsorLink = UiKit.Button(card.Transform, "SponsorLinkBtn", "Visit the shop in town", "V", UiPlace.Centered(0, 230, 520, 90), ButtonStyle.Secondary);
        sponsor.CountdownText = UiKit.Label(card.Transform, "SponsorCountdown", "", UiPlace.At(0.5f, 1f, 0, -90, 900, 70), UiKit.FontSize.Button, UiKit.Palette.Accent, bold: true);
        sponsor.CloseButton = UiKit.Button(card.Transform, "SponsorCloseBtn", "Close", "Escape", UiPlace.At(1f, 0f, -40, 40, 220, 90), ButtonStyle.Quiet);
        return controller;
    }

    /// <summary>
    /// Returns the full-screen shade with the card inside it, so one switch shows or hides the
    /// whole message. It comes back hidden.
    /// </summary>
    private static SceneObject Notice(Transform parent, string name, string title, string text)
    {
        var shade = UiKit.Panel(parent, name, UiPlace.Fill(), UiKit.Palette.Backdrop, 0f).Owner;
        var card = UiKit.Panel(shade.Transform, "Card", UiPlace.Centered(0, 0, 720, 380)).Owner;
        card.GetComponent<UiRect>()!.FitInParent = true;
        UiKit.Label(card.Transform, "Title", title, UiPlace.At(0.5f, 0, 0, 30, 640, 80), UiKit.FontSize.Heading, UiKit.Palette.Accent, bold: true);
        UiKit.Label(card.Transform, "Text", text, UiPlace.At(0.5f, 0, 0, 130, 640, 120), UiKit.FontSize.Body);
        // At 88 high and 36 up from the bottom of a 380 card, OK starts at 256, just below the
        // text's end at 130 + 120 = 250. A taller text box needs a taller card.
        var ok = UiKit.Button(card.Transform, "OkBtn", "OK", "Escape", UiPlace.At(0.5f, 1, 0, -36, 240, 88));
        ok.OnTap.Add(() => shade.SetActive(false));
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// A corner in the logo's own space, which runs from 0 to 1 with y growing downwards: the pot's
    /// mouth is at 0.56 and its narrower foot below it at 0.82.
    /// </summary>
    private static Vector2 P(float x, float y) => new(x, y);

    // A clay pot with a sprouting leaf pair: the shop's sign.
    private static readonly Sprite Logo = new Sprite("SponsorLogo")
        .Circle(0.5f, 0.5f, 0.48f, new Rgba(246, 232, 190))
        .Circle(0.5f, 0.5f, 0.44f, new Rgba(58, 96, 62))
        .Polygon(new Rgba(196, 106, 64), P(0.3f, 0.56f), P(0.7f, 0.56f), P(0.64f, 0.82f), P(0.36f, 0.82f))
        .Rect(0.27f, 0.52f, 0.46f, 0.07f, new Rgba(170, 86, 50))
        .Line(0.5f, 0.52f, 0.5f, 0.3f, 0.035f, new Rgba(140, 210, 110))
        .Ellipse(0.4f, 0.3f, 0.1f, 0.05f, new Rgba(140, 210, 110))
        .Ellipse(0.6f, 0.26f, 0.1f, 0.05f, new Rgba(160, 226, 120));
}
