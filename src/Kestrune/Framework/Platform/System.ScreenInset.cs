using System.Globalization;
using System.Text.Json;
using Engine.Mathematics;

namespace Kestrune.Util;

public static partial class System
{
    /// <summary>Insets of the safe area from each screen edge, in screen pixels; JSON with these field names.</summary>
    public sealed class ScreenInset
    {
        public float top { get; set; }
        public float bottom { get; set; }
        public float left { get; set; }
        public float right { get; set; }

        /// <summary>
        /// The safe rectangle on a screen of the current size: x = left, y = top (measured down from the top edge),
        /// width = screen width − right − left, height = screen height − top − bottom.
        /// </summary>
        public Rect ToSafeArea() => ToSafeArea(ScreenWidth, ScreenHeight);

        /// <summary>The safe rectangle on a screen of the given size (see <see cref="ToSafeArea()"/>).</summary>
        public Rect ToSafeArea(int screenWidth, int screenHeight) =>
            new(left, top, screenWidth - right - left, screenHeight - top - bottom);

        /// <summary>Reads the JSON form; empty or unreadable text gives all-zero insets (never throws).</summary>
        public static ScreenInset FromString(string? data)
        {
            if (string.IsNullOrWhiteSpace(data))
            {
                return new ScreenInset();
            }
            try
            {
                using var document = JsonDocument.Parse(data);
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    return new ScreenInset();
                }
                return new ScreenInset
                {
                    top = Read(root, "top"),
                    bottom = Read(root, "bottom"),
                    left = Read(root, "left"),
                    right = Read(root, "right"),
                };
            }
            catch (JsonException)
            {
                return new ScreenInset();
            }
        }

        /// <summary>"top {0}, left {1}, right {2}, bottom {3}".</summary>
        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "top {0}, left {1}, right {2}, bottom {3}", top, left, right, bottom);

        internal ScreenInset Flipped() => new() { top = bottom, bottom = top, left = right, right = left };

        private static float Read(JsonElement root, string name) =>
            root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) ? f : 0f;
    }
}
