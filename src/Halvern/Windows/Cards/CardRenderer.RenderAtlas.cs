using System.Numerics;
using Engine.Rendering;
using Rect = Engine.Mathematics.Rect;

namespace Halvern.Windows;

public sealed partial class CardRenderer
{
    /// <summary>
    /// Card images in texture slots: slot p lies in atlas p / countPerAtlas, at row r / n and column r mod n of it (r = p
    /// mod countPerAtlas, n slots a row), counted from the lower-left corner. Writes reach the textures' pixels at once;
    /// the upload waits for <see cref="Apply"/>, once a frame for every texture written.
    /// </summary>
    public sealed class RenderAtlas
    {
        public readonly int slot_width;
        public readonly int slot_height;
        public readonly int atlas_width;
        public readonly int atlas_height;
        public readonly int countPerAtlas;
        public int entryCount;
        public readonly List<Texture> atlases = new();
        public readonly List<Texture> dirtyAtlases = new();

        /// <exception cref="ArgumentException">"Invalid atlas size": a slot of no size, or an atlas smaller than a slot.</exception>
        public RenderAtlas(int slotWidth, int slotHeight, int atlasWidth, int atlasHeight)
        {
            if (slotWidth <= 0 || slotHeight <= 0 || atlasWidth < slotWidth || atlasHeight < slotHeight)
            {
                throw new ArgumentException("Invalid atlas size");
            }
            slot_width = slotWidth;
            slot_height = slotHeight;
            atlas_width = atlasWidth;
            atlas_height = atlasHeight;
            countPerAtlas = (atlasHeight / slotHeight) * (atlasWidth / slotWidth);
        }

        public bool ShouldApply { get; private set; }

        public int LastWrittenPostion { get; private set; } = -1;

        /// <summary>Which atlas a slot lies in and its pixel origin there.</summary>
        public (int Atlas, int X, int Y) SlotOrigin(int position)
        {
            int perRow = atlas_width / slot_width;
            int r = position % countPerAtlas;
            return (position / countPerAtlas, r % perRow * slot_width, r / perRow * slot_height);
        }

        /// <summary>Copies <paramref name="texture"/> into a slot (the next free one for a negative position) and returns the slot's sprite.</summary>
        /// <exception cref="AtlasMismatchException">The texture is not the slot's size.</exception>
        public Sprite WriteTextureToAtlas(RenderTexture texture, int entryPosition)
        {
            ArgumentNullException.ThrowIfNull(texture);
            if (texture.width != slot_width || texture.height != slot_height)
            {
                throw new AtlasMismatchException(texture.width, texture.height, slot_width, slot_height);
            }
            int position = entryPosition;
            if (position < 0)
            {
                position = entryCount++;
            }
            var (index, x, y) = SlotOrigin(position);
            var atlas = GetAtlas(index);
            var before = RenderTexture.active;
            RenderTexture.active = texture;
            try
            {
                atlas.ReadPixels(new Rect(0, 0, texture.width, texture.height), x, y);
            }
            finally
            {
                RenderTexture.active = before;
            }
            if (!dirtyAtlases.Contains(atlas))
            {
                dirtyAtlases.Add(atlas);
            }
            ShouldApply = true;
            LastWrittenPostion = position;
            // The sprite always measures 300 by 480 units, whatever the device's card size in pixels.
            return new Sprite(atlas, new Rect(x, y, slot_width, slot_height), new Vector2(0.5f, 0.5f), slot_height / (float)CARD_HEIGHT, atlas.Name);
        }

        /// <summary>The atlas of that index, made (and named "Card_Atlas_" plus its number) when it does not exist yet.</summary>
        public Texture GetAtlas(int index)
        {
            if (index < atlases.Count)
            {
                return atlases[index];
            }
            var atlas = new Texture(atlas_width, atlas_height, "Card_Atlas_" + atlases.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            atlases.Add(atlas);
            return atlas;
        }

        /// <summary>Uploads every texture written since the last call.</summary>
        public void Apply()
        {
            ShouldApply = false;
            foreach (var atlas in dirtyAtlases)
            {
                atlas.Apply();
            }
            dirtyAtlases.Clear();
        }

        /// <summary>Releases every atlas texture.</summary>
        public void Clear()
        {
            foreach (var atlas in atlases)
            {
                atlas.Release();
            }
            atlases.Clear();
            dirtyAtlases.Clear();
            ShouldApply = false;
        }

        /// <summary>A card image of another size than the slots.</summary>
        public sealed class AtlasMismatchException(int texWidth, int texHeight, int slotWidth, int slotHeight)
            : Exception(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Source {0}x{1}, on slot {2}x{3}", texWidth, texHeight, slotWidth, slotHeight))
        {
            public int texWidth { get; } = texWidth;
            public int texHeight { get; } = texHeight;
            public int slotWidth { get; } = slotWidth;
            public int slotHeight { get; } = slotHeight;
        }
    }
}
