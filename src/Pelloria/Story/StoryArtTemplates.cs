/*
 * Registers builders by resource path, so that the pictures and animations present in the assets
 * folder decide which templates exist. Register scans the numbered folders and passes the registry
 * one closure for each usable folder; textures and sheet data are loaded only inside the builders,
 * when those closures run. BuildIllustration stacks flat layers at different depths, while
 * BuildAnimation places one looping figure on its picture. Both return a parentless root stretched
 * to fill whatever it is later attached to, and both use the same PictureFocus, so a figure stays
 * aligned with the cropped art.
 */
using System.Globalization;
using System.Numerics;
using Pelloria.Engine.Content;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Rendering;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Serialization;
using Pelloria.Engine.UI;

namespace Pelloria.Story;

/// <summary>
/// Registers the story's illustration and animation templates from the assets folder:
/// "Illustrations/Parallax_{k}" from the layers Illustrations/Parallax_{k}/*.png (in name order, back to
/// front), and "Spines/{k}" from Spines/{k}/sheet.png with its sheet.json.
/// </summary>
internal static class StoryArtTemplates
{
    /// <summary>Depth between two layers; the back layer lies deepest, so a turn about the vertical axis shifts it most.</summary>
    public const float LayerDepth = 100f;

    /// <summary>The pictures are composed with what matters across their middle, so a crop takes evenly from both edges.</summary>
    public const float PictureFocus = 0.5f;

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var (k, folder) in NumberedFolders(Path.Combine(resources.AssetsRoot, "Illustrations"), "Parallax_"))
        {
            var layers = Directory.GetFiles(folder, "*.png");
            // A folder without PNG files leaves its path unregistered instead of registering an
            // empty picture.
            if (layers.Length == 0)
            {
                continue;
            }
            // The order of GetFiles is not guaranteed, and a layer's index decides both its depth
            // and whether it is the front one. Ordinal order compares character by character, so
            // "10" sorts before "2"; numbered layers need leading zeros.
            Array.Sort(layers, StringComparer.Ordinal);
            var path = "Illustrations/Parallax_" + k.ToString(CultureInfo.InvariantCulture);
            resources.RegisterTemplate(path, () => BuildIllustration(resources, path, layers));
        }
        foreach (var (k, folder) in NumberedFolders(Path.Combine(resources.AssetsRoot, "Spines"), string.Empty))
        {
            if (!File.Exists(Path.Combine(folder, "sheet.png")) || !File.Exists(Path.Combine(folder, "sheet.json")))
            {
                continue;
            }
            var path = "Spines/" + k.ToString(CultureInfo.InvariantCulture);
            resources.RegisterTemplate(path, () => BuildAnimation(resources, path)!);
        }
    }

    /// <summary>
    /// Gives the number and full path of each matching subfolder, in no particular order; a missing
    /// parent gives an empty list.
    /// </summary>
    private static List<(int Number, string Folder)> NumberedFolders(string parent, string prefix)
    {
        var found = new List<(int, string)>();
        if (!Directory.Exists(parent))
        {
            return found;
        }
        foreach (var folder in Directory.GetDirectories(parent))
        {
            var name = Path.GetFileName(folder);
            // Only plain digits may follow the prefix, and the number must print back to the same
            // text. "Parallax_07" parses as 7 but prints as "7", so it is skipped; otherwise it
            // would claim the same path as "Parallax_7".
            if (name.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var k)
                && k.ToString(CultureInfo.InvariantCulture) == name[prefix.Length..])
            {
                found.Add((k, folder));
            }
        }
        return found;
    }

    private static SceneObject BuildIllustration(ResourceRegistry resources, string path, string[] layerFiles)
    {
        var root = new SceneObject("Parallax", new RectTransform(), null);
        Stretch((RectTransform)root.transform);
        for (var i = 0; i < layerFiles.Length; i++)
        {
            var name = Path.GetFileNameWithoutExtension(layerFiles[i]);
            var texture = resources.Load<Texture>(path + "/" + name);
            if (texture is null)
            {
                // A layer that fails to load is left out, but the others keep their depths, since
                // these count from the file list.
                continue;
            }
            var layer = new SceneObject(name, new RectTransform(), root.transform);
            // Only a stack of three or more has a swaying front layer; with one or two, all are
            // flat images.
            var front = i == layerFiles.Length - 1 && layerFiles.Length > 2;
            if (front)
            {
                // The framing layer sways a little, as leaves do in a breeze.
                layer.AddComponent(new global::HighPolyPlane { xSegments = 24, ySegments = 4 }).OnValidate();
                var plane = layer.AddComponent(new global::PlaneMeshGraphic { texture = texture });
                plane.raycastTarget = false;
                layer.AddComponent(new global::MeshWave { heightUnits = 5f, wavesAcross = 1f, wavesPerSecond = 0.3f });
            }
            else
            {
                var image = layer.AddComponent<RawImage>();
                image.texture = texture;
                image.raycastTarget = false;
            }
            layer.AddComponent(new AspectCover { aspect = texture.Width / (float)Math.Max(1, texture.Height), focus = PictureFocus });
            if (!front)
            {
                layer.AddComponent<DepthCancel>();
            }
            var rt = (RectTransform)layer.transform;
            // The last file lies at depth 0 and each one before it 100 deeper: three layers get
            // 200, 100 and 0.
            rt.localPosition = new Vector3(0f, 0f, (layerFiles.Length - 1 - i) * LayerDepth);
        }
        return root;
    }

    /// <summary>
    /// Returns null when either resource fails to load or the sheet gives no positive frame size.
    /// </summary>
    private static SceneObject? BuildAnimation(ResourceRegistry resources, string path)
    {
        var json = resources.Load<TextAsset>(path + "/sheet");
        var texture = resources.Load<Texture>(path + "/sheet");
        if (json is null || texture is null)
        {
            return null;
        }
        // The size checks also protect the divisions below from zero. When they are what fails,
        // the parser may have left no error, hence the fallback text in the warning.
        if (!JsonRecords.TryFromJson<SpriteSheet>(json.text, out var sheet, out var error) || sheet.frameWidth <= 0 || sheet.frameHeight <= 0)
        {
            Log.Warning("The animation sheet {0}/sheet.json cannot be read: {1}", path, error ?? "frameWidth and frameHeight must be above 0");
            return null;
        }
        // Whole frames only: a texture 1000 wide with frames of 300 gives 3 columns. The minimum
        // of 1 covers a texture smaller than one frame.
        var columns = Math.Max(1, texture.Width / sheet.frameWidth);
        var rows = Math.Max(1, texture.Height / sheet.frameHeight);
        var root = new SceneObject("Animation", new RectTransform(), null);
        Stretch((RectTransform)root.transform);
        var figure = new SceneObject("Figure", new RectTransform(), root.transform);
        // The figure plays where its picture leaves room for it, as the sheet says, and keeps that spot
        // however the picture box crops the art.
        figure.AddComponent(new PicturePlacement
        {
            pictureAspect = sheet.pictureAspect,
            focus = PictureFocus,
            spot = new Vector2(sheet.x, sheet.y),
            width = sheet.width,
            frameAspect = sheet.frameWidth / (float)sheet.frameHeight,
        });
        var image = figure.AddComponent<RawImage>();
        image.texture = texture;
        image.raycastTarget = false;
        // The frame count is held to the cells of the grid, so playback never runs past the last
        // row: with 3 columns and 2 rows, 10 becomes 6 and 0 becomes 1.
        figure.AddComponent(new SpriteSheetAnimation
        {
            image = image,
            columns = columns,
            rows = rows,
            frames = Math.Clamp(sheet.frames, 1, columns * rows),
            fps = sheet.fps,
        });
        return root;
    }

    /// <summary>
    /// Anchors on the parent's corners with zero offsets make the rectangle follow the parent's
    /// size.
    /// </summary>
    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }
}
