using System.Globalization;
using System.Text;
using Engine.Mathematics;
using Engine.UI;
using StringLeakTest;

namespace Halvern.Windows;

/// <summary>
/// The texts every window builds from numbers (quantities, resources, costs, time spans), the epoch of server times
/// and the side colours. All texts are rich text: "&lt;size=80%&gt;" shrinks a piece, "&lt;sprite=N&gt;" places inline
/// sprite N of the interface sheet (5 gold, 6 gems, 7 experience, a card rarity its own value). Main thread only.
/// </summary>
public static class UIConfiguration
{
    public const int SpriteGold = 5;
    public const int SpriteGems = 6;
    public const int SpriteExperience = 7;

    /// <summary>Resource type codes of <see cref="FormatResource"/>, also the "res" value of mail entries.</summary>
    public const int ResourceExperience = 0, ResourceGold = 1, ResourceGems = 2, ResourceMedals = 3, ResourceStars = 4;

    /// <summary>Static-data ids of the resources <see cref="FormatResourceById"/> knows.</summary>
    public const ulong ExperienceId = 50, GoldId = 51, GemsId = 112, MedalsId = 113, StarsId = 366;

    private const string Times = "<size=80%>x</size>";

    /// <summary>The local player's side (units, placement preview).</summary>
    public static readonly Color HumanColor = new(0f, 0.65f, 1f, 1f);

    /// <summary>An allied side (the same as the local player's).</summary>
    public static readonly Color AllyColor = new(0f, 0.65f, 1f, 1f);

    /// <summary>The opposing side.</summary>
    public static readonly Color EnemyColor = new(1f, 0.2f, 0f, 1f);

    // Countdowns rewrite their text every second; one builder keeps that to the returned string alone.
    private static readonly StringBuilder timeBuilder = new(13);

    /// <summary>The start of the epoch of every timestamp the native library reports: 1970-01-01 00:00:00 UTC.</summary>
    public static DateTime Epoch => DateTime.UnixEpoch;

    /// <summary>The currencies prices are paid in.</summary>
    public enum Currency
    {
        Gems = 0,
        Gold = 1,
        /// <summary>A store price in hundredths.</summary>
        Premium = 2,
        /// <summary>A shop entry whose currency text nobody knows.</summary>
        unknown = 100,
    }

    /// <summary>A price a presenter hands to a window: how much of which currency.</summary>
    public sealed record ShopPrice(int Quantity, Currency Currency);

    /// <summary>"x" (small) followed by the grouped quantity.</summary>
    public static string FormatQuantity(int quantity) => Times + N0(quantity);

    /// <summary>"x" (small), the quantity as plain digits, then the rarity's sprite.</summary>
    public static string FormatCardQuantity(int quantity, int rarity) =>
        Times + quantity.ToString(CultureInfo.InvariantCulture) + " <sprite=" + rarity.ToString(CultureInfo.InvariantCulture) + ">";

    /// <summary>A resource amount: the sprite before the number for experience, gold and gems, a word after it for medals and stars.</summary>
    public static string FormatResource(int value, int type) => type switch
    {
        ResourceExperience => "<sprite=7> " + N0(value),
        ResourceGold => "<sprite=5> " + N0(value),
        ResourceGems => "<sprite=6> " + N0(value),
        ResourceMedals => N0(value) + " " + Kestrune.Localisation.Localisation.GetLocaleText("item", "medals_name", "text"),
        ResourceStars => N0(value) + " " + Kestrune.Localisation.Localisation.GetLocaleText("item", "stars_name", "text"),
        _ => N0(value),
    };

    /// <summary><see cref="FormatResource"/> with the type of a resource's static-data id; any other id gives the number alone.</summary>
    public static string FormatResourceById(int value, ulong itemId) => itemId switch
    {
        ExperienceId => FormatResource(value, ResourceExperience),
        GoldId => FormatResource(value, ResourceGold),
        GemsId => FormatResource(value, ResourceGems),
        MedalsId => FormatResource(value, ResourceMedals),
        StarsId => FormatResource(value, ResourceStars),
        _ => N0(value),
    };

    /// <summary>A price: the number then the currency's sprite; a premium price in hundredths reads with two decimals.</summary>
    public static string FormatCost(int price, Currency currency) => currency switch
    {
        Currency.Gold => N0(price) + " <sprite=5>",
        Currency.Gems => N0(price) + " <sprite=6>",
        Currency.Premium => (price / 100m).ToString("N2", Engine.Text.DisplayNumbers.Format),
        _ => N0(price),
    };

    /// <inheritdoc cref="FormatCost(int, Currency)"/>
    public static string FormatCost(ShopPrice price)
    {
        ArgumentNullException.ThrowIfNull(price);
        return FormatCost(price.Quantity, price.Currency);
    }

    /// <summary>
    /// A duration: "-" when negative; from a day up, days and hours ("2d 5h "); under a day, hours, minutes ("03min ")
    /// and, without hours, seconds ("20s ") when they are not zero or the whole span is at most a second. Every piece
    /// ends in a space.
    /// </summary>
    public static string GetFormatedTimeSpan(TimeSpan span) => BuildTimeSpan(span) ? timeBuilder.ToString() : "-";

    /// <summary>
    /// Shows <see cref="GetFormatedTimeSpan"/> of <paramref name="span"/> in <paramref name="text"/> without making a
    /// string: countdowns change every second while a screen is otherwise at rest.
    /// </summary>
    public static void ShowTimeSpan(Text text, TimeSpan span)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!BuildTimeSpan(span))
        {
            text.SetText("-");
            return;
        }
        Span<char> chars = stackalloc char[timeBuilder.Length];
        timeBuilder.CopyTo(0, chars, chars.Length);
        text.SetText(chars);
    }

    /// <summary>Shows <see cref="FormatCost(int, Currency)"/> in <paramref name="text"/>, without a string for gold and gems.</summary>
    public static void ShowCost(Text text, int price, Currency currency)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sprite = currency switch
        {
            Currency.Gold => " <sprite=5>",
            Currency.Gems => " <sprite=6>",
            _ => null,
        };
        if (sprite is null)
        {
            text.text = FormatCost(price, currency);
            return;
        }
        Span<char> chars = stackalloc char[48];
        Engine.Text.DisplayNumbers.TryGrouped(price, chars, out int written);
        sprite.AsSpan().CopyTo(chars[written..]);
        text.SetText(chars[..(written + sprite.Length)]);
    }

    /// <summary>The pieces of a duration into the shared builder; false when it is negative.</summary>
    private static bool BuildTimeSpan(TimeSpan span)
    {
        var b = timeBuilder;
        b.Clear();
        if (span.TotalSeconds < 0)
        {
            return false;
        }
        if (span.TotalDays >= 1)
        {
            b.Concat((int)Math.Floor(span.TotalDays)).Append("d ");
            if (span.Hours >= 1)
            {
                b.Concat(span.Hours).Append("h ");
            }
            return true;
        }
        if (span.Hours >= 1)
        {
            b.Concat(span.Hours).Append("h ");
        }
        if (span.Minutes >= 1)
        {
            b.Concat(span.Minutes, 2).Append("min ");
        }
        if (span.Hours == 0 && (span.Seconds != 0 || span.TotalSeconds <= 1))
        {
            b.Concat(span.Seconds, 2).Append("s ");
        }
        return true;
    }

    private static string N0(int value) => Engine.Text.DisplayNumbers.Grouped(value);
}
