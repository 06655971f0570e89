/*
 * Draws a dimmed screen with a centred panel of four buttons and handles their input in the same
 * immediate-mode pass. Update is meant to run once per frame while the menu is open; it lays out,
 * hit-tests and draws each button in one loop and returns the choice. The only state carried
 * between frames is the button on which the mouse went down.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using MouseButton = Raylib_cs.MouseButton;

namespace HeavyYard.Desktop.Ui;

public enum PauseChoice { None, Resume, Restart, MainMenu, Quit }

/// <summary>The Escape menu of the play scenes, drawn and clicked outside the game's own UI.</summary>
internal sealed class PauseOverlay
{
    /// <summary>
    /// Labels, Icons and Choices are parallel: one index describes one button, so add, remove or
    /// reorder entries in all three together.
    /// </summary>
    private static readonly string[] Labels = { "Resume", "Restart level", "Main menu", "Quit" };
    private static readonly string[] Icons = { "icon.play", "icon.restart", "icon.home", "icon.quit" };
    private static readonly PauseChoice[] Choices = { PauseChoice.Resume, PauseChoice.Restart, PauseChoice.MainMenu, PauseChoice.Quit };
    private const string Title = "Paused";
    /// <summary>
    /// Index of the button holding the press, or -1 for none.
    /// </summary>
    private int _pressed = -1;

    /// <summary>Draws the overlay and returns what was clicked this frame.</summary>
    public PauseChoice Update(GameFont font, float screenW, float screenH)
    {
        // Layout is in 1280 by 720 units scaled by the tighter axis: 1920 by 1080 gives 1.5, while
        // 1600 by 720 stays at 1.
        float k = MathF.Min(screenW / 1280f, screenH / 720f);
        Raylib.DrawRectangle(0, 0, (int)screenW, (int)screenH, new RlColor(8, 10, 14, 150));
        float pw = 460 * k, ph = 400 * k;
        float px = (screenW - pw) / 2, py = (screenH - ph) / 2;
        Pictures.Rounded(px, py + 6 * k, pw, ph, 18 * k, new RlColor(0, 0, 0, 90));
        Pictures.Rounded(px, py, pw, ph, 18 * k, new RlColor(22, 25, 31, 240));
        Pictures.RoundedLines(px, py, pw, ph, 18 * k, 2 * k, new RlColor(250, 180, 30, 255));
        float ts = 40 * k;
        float tw = font.Measure(Title, 0, Title.Length, ts);
        font.Draw(Title, 0, Title.Length, new Vector2((screenW - tw) / 2, py + 28 * k), Vector2.Zero, 0, ts, new RlColor(250, 190, 40, 255));

        var mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool up = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var choice = PauseChoice.None;
        for (int i = 0; i < Labels.Length; i++)
        {
            float bw = 380 * k, bh = 58 * k;
            // Rows are 70 units apart, so the fourth button ends at 100 + 210 + 58 = 368 of the
            // panel's 400; a fifth would not fit.
            float bx = (screenW - bw) / 2, by = py + 100 * k + i * 70 * k;
            bool over = mouse.X >= bx && mouse.X <= bx + bw && mouse.Y >= by && mouse.Y <= by + bh;
            // Recorded before the release test, so a press and release within one frame still
            // count as a click. Releasing over a different button chooses nothing.
            if (over && down) _pressed = i;
            if (up) { if (over && _pressed == i) choice = Choices[i]; }
            var baseCol = i == 0 ? new RlColor(240, 160, 20, 255) : new RlColor(48, 54, 64, 255);
            var col = _pressed == i && over ? Pictures.Shade(baseCol, 0.75f) : over ? Pictures.Shade(baseCol, 1.2f) : baseCol;
            Pictures.Rounded(bx, by, bw, bh, 12 * k, col);
            // Pictures draw around the origin, so the matrix is moved to the icon's centre and
            // restored before the label.
            Rlgl.PushMatrix();
            Rlgl.Translatef(bx + 36 * k, by + bh / 2, 0);
            Pictures.Draw(Icons[i], 26 * k, 26 * k, RlColor.White, font);
            Rlgl.PopMatrix();
            float fs = 24 * k;
            font.Draw(Labels[i], 0, Labels[i].Length, new Vector2(bx + 68 * k, by + (bh - fs) / 2), Vector2.Zero, 0, fs, RlColor.White);
        }
        // Cleared only after the loop, since each button compares against it on the release frame.
        if (up) _pressed = -1;
        // Comes last, so Escape wins over a button clicked in the same frame.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) choice = PauseChoice.Resume;
        return choice;
    }

    /// <summary>
    /// Forgets a half-finished press, so it cannot complete as a click when the menu is next shown.
    /// </summary>
    public void Reset() => _pressed = -1;
}
