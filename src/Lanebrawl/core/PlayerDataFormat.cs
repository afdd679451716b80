/*
 * Turns a PlayerData record into the bytes of a .NET binary serialization stream. Constants hold
 * the type names written into the file, and static NrbfClass layouts built from them list each
 * class's members. Write hands the record to NrbfWriter, which calls back WriteRecord; that emits
 * the record's header and then its values, passing lists, arrays and the mission map to the
 * delegates further down. The layouts and the writing code are tied only by order, so a change to
 * one needs the same change in the other. PlayerDataReader looks for the same member names when it
 * loads the file.
 */
using System.Runtime.CompilerServices;
using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// How the record is laid out in the save file: the type and library names recorded in the stream, the
/// member lists, and the writer that turns a record into the file's bytes. Files already on players'
/// machines carry these exact names, so none of them may change.
/// </summary>
internal static class PlayerDataFormat
{
    public const string FileName = "playerData_v2.dat";

    /// <summary>
    /// Plain text for the stream, not taken from the running assembly. A new build version must
    /// leave it alone, or the same record would give different bytes.
    /// </summary>
    public const string GameLibrary = "Lanebrawl, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// These differ from the C# names (the class now sits in Lanebrawl.Core), so
    /// typeof(...).FullName can't replace them. PlayerDataReader compares the root record's type
    /// name with this one and refuses any other.
    /// </summary>
    public const string PlayerDataType = "Lanebrawl.PlayerData";
    public const string ApparelType = "Lanebrawl.Apparel";
    public const string BackgroundColorType = "Lanebrawl.GodMode+BackgroundColor";
    public const string MissionIdType = "Lanebrawl.MissionId";
    public const string PowerupTypeType = "Lanebrawl.PowerupType";
    /// <summary>
    /// The + marks a nested type. The file names a different outer type than the C# enum, which is
    /// nested in PlayerData.
    /// </summary>
    public const string EnvironmentType = "Lanebrawl.EnvironmentProgressionBar+Environment";

    // Generic arguments are assembly-qualified, each in its own brackets.
    private const string ApparelArg = $"[{ApparelType}, {GameLibrary}]";
    private const string MissionIdArg = $"[{MissionIdType}, {GameLibrary}]";
    private const string PowerupTypeArg = $"[{PowerupTypeType}, {GameLibrary}]";
    private const string EnvironmentArg = $"[{EnvironmentType}, {GameLibrary}]";
    private const string StringArg = $"[System.String, {SystemLibrary}]";
    private const string Int32Arg = $"[System.Int32, {SystemLibrary}]";

    public const string ApparelList = $"System.Collections.Generic.List`1[{ApparelArg}]";
    public const string StringList = $"System.Collections.Generic.List`1[{StringArg}]";
    public const string PowerupTypeList = $"System.Collections.Generic.List`1[{PowerupTypeArg}]";
    public const string EnvironmentList = $"System.Collections.Generic.List`1[{EnvironmentArg}]";
    public const string MissionAmounts = $"System.Collections.Generic.Dictionary`2[{MissionIdArg},{Int32Arg}]";
    public const string MissionIdComparer = $"System.Collections.Generic.EnumEqualityComparer`1[{MissionIdArg}]";
    public const string MissionAmountPair = $"System.Collections.Generic.KeyValuePair`2[{MissionIdArg},{Int32Arg}]";

    /// <summary>
    /// Static fields are initialised in textual order, so these two must stay above the layouts
    /// that read them. Moved below, they would still hold their default value when the layouts are
    /// built.
    /// </summary>
    private static readonly NrbfMemberType IntMember = NrbfMemberType.Int32;
    private static readonly NrbfMemberType BoolMember = NrbfMemberType.Boolean;

    private static NrbfMemberType GameClass(string typeName) => NrbfMemberType.Class(typeName, GameLibrary);

    /// <summary>
    /// An enum value is stored as a small class whose one member, value__, is its number. The
    /// member is declared as a 32-bit integer, so this fits only enums backed by int.
    /// </summary>
    private static NrbfClass EnumClass(string typeName) => new(typeName, GameLibrary, ("value__", IntMember));

    /// <summary>
    /// Names the private fields that List&lt;T&gt; serializes. Code that writes a list must follow
    /// the header with the items, the count and the version, in this order.
    /// </summary>
    private static NrbfClass ListClass(string listType, NrbfMemberType items) =>
        new(listType, null, ("_items", items), ("_size", IntMember), ("_version", IntMember));

    /// <summary>
    /// Keeps together what WriteEnumList needs for one element type: the list's layout, the layout
    /// of a single value, and the type named in the array's header. The two names passed in must
    /// describe the same element type as T, since nothing here compares them.
    /// </summary>
    private sealed class EnumListShape<T>(string listType, string elementType) where T : struct, Enum
    {
        public readonly NrbfClass List = ListClass(listType, GameClass(elementType + "[]"));
        public readonly NrbfClass Element = EnumClass(elementType);
        public readonly NrbfMemberType ElementType = GameClass(elementType);

        // Empty lists of one element type share one empty array, as the lists themselves do.
        public readonly ListItems<T> Empty = new(new List<T>());
    }

    /// <summary>
    /// Stands for a list's backing array, which can't be reached from outside List&lt;T&gt;. The
    /// list itself is already being written under its own id, so its array needs an object of its
    /// own to give to w.Reference.
    /// </summary>
    private sealed class ListItems<T>(List<T> list)
    {
        public readonly List<T> List = list;
    }

    private static readonly NrbfClass ApparelClass = EnumClass(ApparelType);
    private static readonly NrbfClass BackgroundColorClass = EnumClass(BackgroundColorType);
    private static readonly NrbfClass MissionIdClass = EnumClass(MissionIdType);
    private static readonly EnumListShape<Apparel> Apparels = new(ApparelList, ApparelType);
    private static readonly EnumListShape<PowerupType> Powerups = new(PowerupTypeList, PowerupTypeType);
    private static readonly EnumListShape<PlayerData.Environment> Environments = new(EnvironmentList, EnvironmentType);
    private static readonly NrbfClass StringListClass = ListClass(StringList, NrbfMemberType.StringArray);
    private static readonly ListItems<string> EmptyStrings = new(new List<string>());

    /// <summary>
    /// The names under which Dictionary stores itself, in the order WriteMissionAmounts writes the
    /// values.
    /// </summary>
    private static readonly NrbfClass MissionAmountsClass = new(MissionAmounts, null,
        ("Version", IntMember),
        ("Comparer", NrbfMemberType.SystemClass(MissionIdComparer)),
        ("HashSize", IntMember),
        ("KeyValuePairs", NrbfMemberType.SystemClass(MissionAmountPair + "[]")));

    // A map that never held an entry has no pairs to write.
    private static readonly NrbfClass MissionAmountsNeverFilledClass = new(MissionAmounts, null,
        ("Version", IntMember),
        ("Comparer", NrbfMemberType.SystemClass(MissionIdComparer)),
        ("HashSize", IntMember));

    /// <summary>
    /// Has no members, so its record is a header alone.
    /// </summary>
    private static readonly NrbfClass MissionIdComparerClass = new(MissionIdComparer, null);
    private static readonly NrbfClass MissionAmountPairClass = new(MissionAmountPair, null,
        ("key", GameClass(MissionIdType)), ("value", IntMember));

    /// <summary>The record's members, in field order.</summary>
    public static readonly NrbfClass PlayerDataClass = new(PlayerDataType, GameLibrary,
        ("currentLevel", IntMember),
        ("currentMoney", IntMember),
        ("currentKeys", IntMember),
        ("levelsPassedFromVip", IntMember),
        ("playerBossFightLevel", IntMember),
        ("playerStartLevelTier", IntMember),
        ("currentScore", IntMember),
        ("vipLevelIndex", IntMember),
        ("apparelsUnlocked", NrbfMemberType.SystemClass(ApparelList)),
        ("apparelsToClaim", NrbfMemberType.SystemClass(ApparelList)),
        ("lastGlovesEquipped", GameClass(ApparelType)),
        ("lastCapEquipped", GameClass(ApparelType)),
        ("lastVfxEquipped", GameClass(ApparelType)),
        ("currentUnlockingGift", GameClass(ApparelType)),
        ("currentGiftPercentage", IntMember),
        ("vibrationDisabled", BoolMember),
        ("soundsDisabled", BoolMember),
        ("interstitialTimer", NrbfMemberType.Single),
        ("firstJumperShown", BoolMember),
        ("noAdsPurchased", BoolMember),
        ("allInOnePurchased", BoolMember),
        ("adsDisabled", BoolMember),
        ("uiDisabled", BoolMember),
        ("marketUnlocked", BoolMember),
        ("infiniteGems", BoolMember),
        ("greenScreen", BoolMember),
        ("backgroundColor", GameClass(BackgroundColorType)),
        ("bossStyleIndex", IntMember),
        ("onBoardingCompleted", BoolMember),
        ("missionsOnboardingCompleted", BoolMember),
        ("chestOpenedCounter", IntMember),
        ("pitStopRVSeen", BoolMember),
        ("dailyMissionWordCounter", IntMember),
        ("dailyMissionLetterCounter", IntMember),
        ("dailyMissionExpirationTime", NrbfMemberType.DateTime),
        ("currentMissions", GameClass(MissionIdType + "[]")),
        ("nextMissionIndex", IntMember),
        ("missionsAmount", NrbfMemberType.SystemClass(MissionAmounts)),
        ("dailyMissionRewardReady", BoolMember),
        ("mustSpawnLetter", BoolMember),
        ("environmentsUnlocked", NrbfMemberType.SystemClass(EnvironmentList)),
        ("shopBundlesPurchased", NrbfMemberType.SystemClass(StringList)),
        ("powerupsPurchased", NrbfMemberType.SystemClass(PowerupTypeList)),
        ("dailyRewardCurrentDay", IntMember),
        ("dailyRewardsClaimed", NrbfMemberType.PrimitiveArray(NrbfPrimitive.Boolean)),
        ("lastRewardedDay", NrbfMemberType.Double));

    /// <summary>The whole save file for a record.</summary>
    public static byte[] Write(PlayerData record, NrbfWriter writer) =>
        writer.WriteStream(record, static (w, id, o) => WriteRecord(w, id, (PlayerData)o));

    /// <summary>
    /// Values go out without their names, so each must stand at the place its name has in
    /// PlayerDataClass. Swapping two w.Int32 calls would still compile, and would save each number
    /// under the other's name. A new field needs a line here, one at the same place in
    /// PlayerDataClass, and one in PlayerDataReader.ReadRecord.
    /// </summary>
    private static void WriteRecord(NrbfWriter w, int id, PlayerData d)
    {
        w.ClassRecord(PlayerDataClass, id);
        w.Int32(d.currentLevel);
        w.Int32(d.currentMoney);
        w.Int32(d.currentKeys);
        w.Int32(d.levelsPassedFromVip);
        w.Int32(d.playerBossFightLevel);
        w.Int32(d.playerStartLevelTier);
        w.Int32(d.currentScore);
        w.Int32(d.vipLevelIndex);
        w.Reference(d.apparelsUnlocked, WriteApparelList);
        w.Reference(d.apparelsToClaim, WriteApparelList);
        Enum(w, ApparelClass, (int)d.lastGlovesEquipped);
        Enum(w, ApparelClass, (int)d.lastCapEquipped);
        Enum(w, ApparelClass, (int)d.lastVfxEquipped);
        Enum(w, ApparelClass, (int)d.currentUnlockingGift);
        w.Int32(d.currentGiftPercentage);
        w.Boolean(d.vibrationDisabled);
        w.Boolean(d.soundsDisabled);
        w.Single(d.interstitialTimer);
        w.Boolean(d.firstJumperShown);
        w.Boolean(d.noAdsPurchased);
        w.Boolean(d.allInOnePurchased);
        w.Boolean(d.adsDisabled);
        w.Boolean(d.uiDisabled);
        w.Boolean(d.marketUnlocked);
        w.Boolean(d.infiniteGems);
        w.Boolean(d.greenScreen);
        Enum(w, BackgroundColorClass, (int)d.backgroundColor);
        w.Int32(d.bossStyleIndex);
        w.Boolean(d.onBoardingCompleted);
        w.Boolean(d.missionsOnboardingCompleted);
        w.Int32(d.chestOpenedCounter);
        w.Boolean(d.pitStopRVSeen);
        w.Int32(d.dailyMissionWordCounter);
        w.Int32(d.dailyMissionLetterCounter);
        w.DateTime(d.dailyMissionExpirationTime);
        // This member, missionsAmount and environmentsUnlocked may be null. Their delegates use
        // the object without a null check, so they rely on being called only for a real one.
        w.Reference(d.currentMissions, WriteMissionArray);
        w.Int32(d.nextMissionIndex);
        w.Reference(d.missionsAmount, WriteMissionAmounts);
        w.Boolean(d.dailyMissionRewardReady);
        w.Boolean(d.mustSpawnLetter);
        w.Reference(d.environmentsUnlocked, WriteEnvironmentList);
        w.Reference(d.shopBundlesPurchased, WriteStringList);
        w.Reference(d.powerupsPurchased, WritePowerupList);
        w.Int32(d.dailyRewardCurrentDay);
        w.Reference(d.dailyRewardsClaimed, static (w, id, o) => w.PrimitiveArray(id, (bool[])o));
        w.Double(d.lastRewardedDay);
    }

    /// <summary>
    /// Writes an enum in place, not as a reference: the header for its class, then the number that
    /// fills value__.
    /// </summary>
    private static void Enum(NrbfWriter w, NrbfClass cls, int value)
    {
        w.Value(cls);
        w.Int32(value);
    }

    /// <summary>
    /// These adapters cast the untyped object back to its list and pair it with the shape of its
    /// element type. The cast fails if a delegate is passed with a member of another type.
    /// </summary>
    private static readonly NrbfWriter.ObjectWriter WriteApparelList = static (w, id, o) => WriteEnumList(w, id, (List<Apparel>)o, Apparels);
    private static readonly NrbfWriter.ObjectWriter WritePowerupList = static (w, id, o) => WriteEnumList(w, id, (List<PowerupType>)o, Powerups);
    private static readonly NrbfWriter.ObjectWriter WriteEnvironmentList =
        static (w, id, o) => WriteEnumList(w, id, (List<PlayerData.Environment>)o, Environments);

    // A list is its backing array (as long as its capacity, defaults past the count), its count and its version.
    private static void WriteEnumList<T>(NrbfWriter w, int id, List<T> list, EnumListShape<T> shape) where T : struct, Enum
    {
        w.ClassRecord(shape.List, id);
        // The test is on capacity, not count: a list emptied by removals still owns an array and
        // writes it in full, while a list that never had room uses the shared empty one.
        w.Reference(list.Capacity == 0 ? shape.Empty : new ListItems<T>(list), (w, id, o) =>
        {
            var items = ((ListItems<T>)o).List;
            w.ClassArray(id, items.Capacity, shape.ElementType);
            // A list with 3 items and capacity 4 writes four values, the last being 0. The real
            // count follows separately, so a reader can tell the padding from an item. BitCast
            // throws if T is not 4 bytes wide, which again limits this to enums backed by int.
            for (int i = 0; i < items.Capacity; i++)
                Enum(w, shape.Element, i < items.Count ? Unsafe.BitCast<T, int>(items[i]) : 0);
        });
        w.Int32(list.Count);
        // Fills _version, which also gets the count. PlayerDataReader reads only _items and _size.
        w.Int32(list.Count);
    }

    private static readonly NrbfWriter.ObjectWriter WriteStringList = static (w, id, o) =>
    {
        var list = (List<string>)o;
        w.ClassRecord(StringListClass, id);
        w.Reference(list.Capacity == 0 ? EmptyStrings : new ListItems<string>(list), static (w, id, o) =>
        {
            var items = ((ListItems<string>)o).List;
            // A new array starts with null in every slot, so the room past the count is written as
            // nulls. With 2 strings and capacity 4, the array is two strings and two nulls.
            var array = new string?[items.Capacity];
            for (int i = 0; i < items.Count; i++) array[i] = items[i];
            w.StringArray(id, array);
        });
        // _size first, then _version with the same number, as for the enum lists.
        w.Int32(list.Count);
        w.Int32(list.Count);
    };

    private static readonly NrbfWriter.ObjectWriter WriteMissionArray = static (w, id, o) =>
    {
        var missions = (MissionId[])o;
        // An array has no spare room, so its length is the count and no padding or size follows.
        w.ClassArray(id, missions.Length, GameClass(MissionIdType));
        foreach (var m in missions) Enum(w, MissionIdClass, (int)m);
    };

    private static readonly NrbfWriter.ObjectWriter WriteMissionAmounts = static (w, id, o) =>
    {
        var amounts = (Dictionary<MissionId, int>)o;
        // The hash size is the bucket count, 0 until the map first holds an entry.
        int hashSize = amounts.EnsureCapacity(0);
        // The layout must be chosen by the same test as the early return below: the short one
        // lists three members and gets three values, the full one lists four. A map that was
        // filled and then cleared keeps its buckets, so it takes the full layout with an empty
        // array of pairs.
        w.ClassRecord(hashSize > 0 ? MissionAmountsClass : MissionAmountsNeverFilledClass, id);
        // Fills Version with the entry count; PlayerDataReader does not read it.
        w.Int32(amounts.Count);
        // The name written comes from the layout, whatever comparer the map holds. The comparer
        // object serves only as the thing referred to.
        w.Reference(amounts.Comparer, static (w, id, _) => w.ClassRecord(MissionIdComparerClass, id));
        w.Int32(hashSize);
        if (hashSize == 0) return;
        // Copies the entries into a list in the map's own order, wrapped so that the array of
        // pairs is an object separate from the map.
        w.Reference(new ListItems<KeyValuePair<MissionId, int>>(amounts.ToList()), static (w, id, o) =>
        {
            var pairs = ((ListItems<KeyValuePair<MissionId, int>>)o).List;
            w.ClassArray(id, pairs.Count, NrbfMemberType.SystemClass(MissionAmountPair));
            foreach (var (key, value) in pairs)
            {
                // A pair is a value type and is written in place: its header, the key with an enum
                // header of its own, then the count.
                w.Value(MissionAmountPairClass);
                Enum(w, MissionIdClass, (int)key);
                w.Int32(value);
            }
        });
    };
}
