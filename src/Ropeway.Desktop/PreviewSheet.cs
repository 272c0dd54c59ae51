using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ropeway.Desktop.Rendering;
using Ropeway.Game;
using Ropeway.Game.Data;
using Ropeway.Game.Flow;
using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;
using Ropeway.Platform.UI;

namespace Ropeway.Desktop;

/// <summary>
/// Every level of the game drawn small into one picture: each level is opened the way the
/// game opens it, drawn through its camera into a cell of its own, and the grid is saved as a
/// PNG. A level that fails to open leaves its cell dark and the run failing.
/// </summary>
public static class PreviewSheet
{
    public const int Columns = 4;
    public const int CellWidth = 320;
    public const int CellHeight = 200;

    /// <summary>Frames each level runs before it is drawn: its pieces take their places on the first.</summary>
    public const int FramesPerLevel = 3;

    public static readonly Color SheetBackground = new(16, 18, 24, 255);
    static readonly Color LabelPanel = new(0, 0, 0, 150);
    static readonly Color LabelInk = new(255, 255, 255, 255);
    static readonly Color CellEdge = new(0, 0, 0, 255);

    /// <summary>The sheet's size in pixels for a number of levels.</summary>
    public static PixelSize SizeFor(int levels) =>
        new(Columns * CellWidth, Math.Max(1, (levels + Columns - 1) / Columns) * CellHeight);

    public static int Run(string path)
    {
        // Progress the openings write goes to a folder of its own, never the player's.
        var data = Directory.CreateTempSubdirectory("ropeway-preview-");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(CellWidth, CellHeight, GameInfo.Title);
        try
        {
            if (!Raylib.IsWindowReady())
            {
                Log.Error("[Shell] Could not open a window for drawing; is there a display? (try xvfb-run)");
                return 1;
            }

            return Draw(path, data.FullName);
        }
        finally
        {
            Raylib.CloseWindow();
            try
            {
                data.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is no reason to fail the sheet.
            }
        }
    }

    static int Draw(string path, string dataDirectory)
    {
        HeadlessGame headless;
        try
        {
            // The level's camera frames it for the cell's shape, as it would for a window of that size.
            headless = new HeadlessGame(new HeadlessGameOptions { DataDirectory = dataDirectory, ScreenWidth = CellWidth, ScreenHeight = CellHeight });
        }
        catch (ContentException ex)
        {
            Log.Error("[Shell] The game's content is broken: " + ex.Message);
            return 1;
        }

        using var game = headless;
        var engine = headless.Engine;
        using var font = GameFont.Load(GameFont.BundledPath, 96);
        using var smallFont = GameFont.Load(GameFont.BundledPath, 32);
        using var textures = new TextureCache(engine.Content.Root);
        var renderer = new SceneRenderer(font, textures, new ErrorOnce());

        var manager = GameManager.instance;
        var dataManager = DataManager.instance;
        if (manager == null || dataManager == null)
        {
            Log.Error("[Shell] The scene has no game manager or data manager; no levels to draw");
            return 1;
        }

        int levels = dataManager.gameConfig.totalLevel;
        if (levels < 1)
        {
            Log.Error($"[Shell] The game has {levels} levels; no sheet to draw");
            return 1;
        }

        var size = SizeFor(levels);
        var cell = Raylib.LoadRenderTexture(CellWidth, CellHeight);
        var sheet = Raylib.LoadRenderTexture(size.Width, size.Height);
        int failed = 0;
        try
        {
            Raylib.BeginTextureMode(sheet);
            Raylib.ClearBackground(SheetBackground);
            Raylib.EndTextureMode();

            for (int level = 1; level <= levels; level++)
            {
                var before = manager.levelScript;
                manager.Play(level);
                bool opened = manager.levelScript != null && !ReferenceEquals(manager.levelScript, before);
                if (!opened)
                {
                    Log.Error($"[Shell] Level {level} did not open; its cell stays dark");
                    failed++;
                }
                else
                {
                    headless.Step(FramesPerLevel);
                    Raylib.BeginTextureMode(cell);
                    renderer.Draw(engine.Scene, CellWidth, CellHeight);
                    Raylib.EndTextureMode();
                }

                PlaceCell(sheet, cell, level, opened, smallFont);
            }

            return Save(sheet, path, levels) && failed == 0 ? 0 : 1;
        }
        finally
        {
            Raylib.UnloadRenderTexture(sheet);
            Raylib.UnloadRenderTexture(cell);
        }
    }

    static void PlaceCell(RenderTexture2D sheet, RenderTexture2D cell, int level, bool opened, GameFont font)
    {
        int index = level - 1;
        var target = new Rectangle(index % Columns * CellWidth, index / Columns * CellHeight, CellWidth, CellHeight);
        Raylib.BeginTextureMode(sheet);
        if (opened)
        {
            // A render texture stands upside down: a negative height turns it back.
            var source = new Rectangle(0f, 0f, CellWidth, -CellHeight);
            Raylib.DrawTexturePro(cell.Texture, source, target, Vector2.Zero, 0f, Color.White);
        }

        Raylib.DrawRectangleLinesEx(target, 1f, CellEdge);
        string label = level.ToString(CultureInfo.InvariantCulture);
        const float labelSize = 24f;
        var text = font.Measure(label, labelSize);
        Raylib.DrawRectangleRounded(new Rectangle(target.X + 6f, target.Y + 6f, text.X + 16f, labelSize + 6f), 0.5f, 0, LabelPanel);
        font.Draw(label, new Vector2(target.X + 14f, target.Y + 9f), Vector2.Zero, 0f, labelSize, LabelInk);
        Raylib.EndTextureMode();
    }

    static bool Save(RenderTexture2D sheet, string path, int levels)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromTexture(sheet.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                if (!Raylib.ExportImage(image, full))
                {
                    Log.Error($"[Shell] Could not write the preview sheet {full}");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            Log.Info($"[Shell] Preview sheet of {levels} levels saved to {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Shell] Could not write the preview sheet {path}: {ex.Message}");
            return false;
        }
    }
}
