using System.Numerics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Core;

/// <summary>
/// Keeps the bottom of the HUD apart when the canvas gets narrow (a large interface scale, a squarish
/// window): the inventory bar then sits between the minimap and the context buttons, drawn smaller if it
/// must, and the punch leaves the right edge for the space above the bar when the column is too short.
/// On a wide canvas everything stays where it was laid out.
/// </summary>
public sealed class HudReflow : Component, ILateFrameTick
{
    public UiCanvas? Canvas;
    public UiRect? Bar;
    public UiRect? Punch;
    /// <summary>The context buttons' area and its stack (which keeps the description label above them).</summary>
    public UiRect? Context;
    public ContextButtonStack? Stack;
    /// <summary>The night's next-day button under the clock, and how far from the right the quest card reaches.</summary>
    public UiRect? NextDay;
    public float QuestReach = 32f + 480f;
    /// <summary>The driving hint and speedometer (their own canvas, the same scale).</summary>
    public UiRect? DriveHint, Speedometer;
    public float Margin = 32f;
    public float Bottom = 24f;
    /// <summary>Right edge of the minimap, in canvas units from the left.</summary>
    public float MinimapRight = 348f;
    public float ContextWidth = 300f;
    /// <summary>The context column's full height, its description label and the gaps (the punch stays above it).</summary>
    public float ContextColumn = 410f + 16f + 64f;
    public float Gap = 16f;
    public float PunchTop = 420f;

    private float _barW, _barH, _punchW, _punchH;

    public void LateFrameTick() => Arrange();

    public void Arrange()
    {
        if (Canvas is null) return;
        // The sizes as laid out, taken once (the places change here, the sizes never do).
        if (_barW == 0 && Bar is not null) (_barW, _barH) = (Bar.Size.X, Bar.Size.Y);
        if (_punchW == 0 && Punch is not null) (_punchW, _punchH) = (Punch.Size.X, Punch.Size.Y);
        if (_contextW == 0 && Context is not null) (_contextW, _contextH) = (Context.Size.X, Context.Size.Y);
        var size = UiSystem.Of(Engine).CanvasSize(Canvas);
        float spanLeft = MinimapRight + Gap;
        float contextLeft = size.X - Margin - ContextWidth - Gap;
        float contextBottom = Bottom;
        bool narrow = false;
        if (Bar is not null && _barW > 0)
        {
            bool fits = size.X / 2f - _barW / 2f >= spanLeft && size.X / 2f + _barW / 2f <= contextLeft;
            narrow = !fits;
            float between = (contextLeft - spanLeft) / _barW;
            if (fits)
            {
                Bar.At(0.5f, 1f, 0f, -Bottom, _barW, _barH);
                Bar.Shrink = 1f;
                _barLeft = size.X / 2f - _barW / 2f;
            }
            else if (between >= MinBarShare)
            {
                Place(Bar, spanLeft, contextLeft - spanLeft);
            }
            else
            {
                // Too narrow to keep the bar near its size beside the buttons: the buttons rise above the
                // bar's right end and the bar takes the whole width past the minimap.
                float z = Place(Bar, spanLeft, size.X - Margin - spanLeft);
                contextBottom = Bottom + _barH * z + Gap;
            }
        }
        if (Context is not null && _contextW > 0)
        {
            Context.At(1f, 1f, -Margin, -contextBottom, _contextW, _contextH);
            if (Stack is not null) { Stack.FollowerBottom = contextBottom; Stack.Arrange(); }
        }
        if (NextDay is not null)
        {
            if (_nextW == 0) (_nextW, _nextY, _nextH) = (NextDay.Size.X, NextDay.Position.Y, NextDay.Size.Y);
            // Centred under the clock unless that runs it under the quest card.
            float centre = Math.Min(size.X / 2f, size.X - QuestReach - Gap - _nextW / 2f);
            NextDay.At(0f, 0f, centre - _nextW / 2f, _nextY, _nextW, _nextH);
        }
        float barTop = Bottom + _barH * (Bar?.Shrink ?? 1f) + Gap;
        FitStations(size, size.Y - barTop);
        if (Speedometer is not null)
        {
            if (_speedW == 0) (_speedW, _speedH, _speedPos) = (Speedometer.Size.X, Speedometer.Size.Y, Speedometer.Position);
            // Narrow, it takes the punch's spot (the punch is hidden in a car): left of the buttons, above the bar.
            if (narrow) Speedometer.At(1f, 1f, -(Margin + ContextWidth + Gap), -barTop, _speedW, _speedH);
            else Speedometer.At(1f, 1f, _speedPos.X, _speedPos.Y, _speedW, _speedH);
        }
        if (DriveHint is not null)
        {
            if (_hintW == 0) (_hintW, _hintH, _hintPos) = (DriveHint.Size.X, DriveHint.Size.Y, DriveHint.Position);
            if (narrow)
            {
                // Above the speedometer's row, across the space left of the buttons.
                float right = size.X - (Margin + ContextWidth + Gap);
                float w = Math.Min(_hintW, right - spanLeft);
                DriveHint.At(0f, 1f, right - w, -(barTop + _speedH + Gap), w, _hintH);
            }
            else DriveHint.At(0.5f, 1f, _hintPos.X, _hintPos.Y, _hintW, _hintH);
        }
        if (Punch is not null && _punchW > 0)
        {
            float columnTop = size.Y - contextBottom - ContextColumn;
            if (PunchTop + _punchH + Gap <= columnTop) Punch.At(1f, 0f, -Margin, PunchTop, _punchW, _punchH);
            // Left of the context column, just above the bar.
            else Punch.At(1f, 1f, -(Margin + ContextWidth + Gap), -barTop, _punchW, _punchH);
        }
    }

    /// <summary>Below this share of its size the bar is not squeezed beside the buttons.</summary>
    public float MinBarShare = 0.85f;

    private float _barLeft;
    private readonly Dictionary<UiRect, Vector2> _stationSizes = new();

    /// <summary>
    /// The station panels (left, under the coins): the player taps the bar while one is up, so a panel is
    /// drawn small enough to keep off the bar, either narrower than the space left of it or ending above it.
    /// The minimap is hidden while a station is in use, so the panel may reach down past where it sits.
    /// </summary>
    public List<UiRect> Stations = new();

    private void FitStations(Vector2 size, float barTop)
    {
        foreach (var card in Stations)
        {
            if (!_stationSizes.TryGetValue(card, out var natural)) _stationSizes[card] = natural = card.Size;
            float top = card.Position.Y, left = card.Position.X;
            float full = Math.Min(1f, (size.Y - top - Gap) / natural.Y);
            bool clear = left + natural.X * full <= _barLeft - Gap || top + natural.Y * full <= barTop;
            float z = clear ? full : Math.Max(Math.Min(full, (_barLeft - Gap - left) / natural.X), Math.Min(full, (barTop - top) / natural.Y));
            card.Shrink = Math.Clamp(z, 0.3f, 1f);
        }
    }

    private float _contextW, _contextH, _nextW, _nextY, _nextH, _speedW, _speedH, _hintW, _hintH;
    private System.Numerics.Vector2 _speedPos, _hintPos;

    private float Place(UiRect bar, float left, float span)
    {
        float z = Math.Min(1f, Math.Max(1f, span) / _barW);
        _barLeft = left + (span - _barW * z) / 2f;
        bar.At(0f, 1f, _barLeft, -Bottom, _barW, _barH);
        bar.Shrink = z;
        return z;
    }
}
