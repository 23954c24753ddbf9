using System.Text.Json.Serialization;
using Halvern.Manager;

// The generated code formats its own error texts.
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Halvern.Meta.MetaJsonTypes")]

namespace Halvern.Meta;

/// <summary>
/// The records the lobby reads from the player document and the library's answers, generated at build time: the lobby's
/// first build reads several of them, where building their metadata by reflection cost tens of milliseconds.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(QuestsData))]
[JsonSerializable(typeof(QuestData))]
[JsonSerializable(typeof(QuestManager.ConsumeQuestResultData))]
[JsonSerializable(typeof(RewardResult[]))]
[JsonSerializable(typeof(LeaderboardPlayer[]))]
[JsonSerializable(typeof(HallOfFameEntry[]))]
[JsonSerializable(typeof(SpecialOffers))]
[JsonSerializable(typeof(CardOffers))]
[JsonSerializable(typeof(ShopManager.ShopBuyOfferResultData))]
[JsonSerializable(typeof(Halvern.TimeData), TypeInfoPropertyName = "QuestTime")]
[JsonSerializable(typeof(Halvern.Manager.TimeData), TypeInfoPropertyName = "ShopTime")]
internal sealed partial class MetaJsonTypes : JsonSerializerContext;
