/*
 * Decodes a save file's bytes into a PlayerData. Read has NrbfDecoder parse the stream, checks the
 * type of the root record and passes it to ReadRecord, which fills a new PlayerData field by field
 * through Members. Members wraps one class record and the file name, and is created again for the
 * records nested inside lists and maps. Whatever fails on the way leaves Read as an
 * InvalidDataException. Only the kind of each value is checked here: numbers out of range and enum
 * numbers without a name get through, and PlayerDataRanges.Repair is the code that puts those
 * right.
 */
using System.Formats.Nrbf;
using System.Runtime.CompilerServices;

namespace Lanebrawl.Core;

/// <summary>
/// Reads a save file back into a record. The stream is decoded as plain records; each member is looked up
/// by its own name and checked for the kind of value it must hold, and no type named in the file is ever
/// loaded. Members an older file lacks keep the defaults of a new record, and the fields older files left
/// empty or short are repaired. Anything else is refused with a message naming the file and the member.
/// </summary>
internal static class PlayerDataReader
{
    // A run of nulls lets a few bytes claim an array of any length; no list of the record comes near this.
    private const int MaxEntries = 1 << 16;

    /// <summary>
    /// Fails in three steps: the stream can't be decoded, the root is not the player's record, or a
    /// member is wrong. Callers need to catch only InvalidDataException, with the first cause kept
    /// as the inner exception where there was one.
    /// </summary>
    public static PlayerData Read(byte[] bytes, string fileName)
    {
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"{fileName}: not a readable save file ({e.Message})", e);
        }
        // FullName leaves out the library, so the assembly version recorded in the file plays no
        // part in this check.
        if (root is not ClassRecord record || record.TypeName.FullName != PlayerDataFormat.PlayerDataType)
            throw new InvalidDataException($"{fileName}: holds {Describe(root)}, not a {PlayerDataFormat.PlayerDataType}");

        try
        {
            return ReadRecord(new Members(record, fileName));
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // Every value is looked up lazily; whatever the decoder raises on a damaged graph means the same.
            throw new InvalidDataException($"{fileName}: not a readable save file ({e.Message})", e);
        }
    }

    /// <summary>
    /// Goes through the members in field order, but looks each one up by name, so the order in the
    /// file does not matter.
    /// </summary>
    private static PlayerData ReadRecord(Members r)
    {
        // The new record is also the source of the fallbacks: each call passes the field's present
        // value, which is still its default. A file without interstitialTimer therefore gives 30.
        var d = new PlayerData();
        // nameof makes the C# field name the name looked up in the file. Renaming a field in
        // PlayerData would make old files seem to lack it, and the saved value would silently
        // become the default.
        d.currentLevel = r.Int32(nameof(d.currentLevel), d.currentLevel);
        d.currentMoney = r.Int32(nameof(d.currentMoney), d.currentMoney);
        d.currentKeys = r.Int32(nameof(d.currentKeys), d.currentKeys);
        d.levelsPassedFromVip = r.Int32(nameof(d.levelsPassedFromVip), d.levelsPassedFromVip);
        d.playerBossFightLevel = r.Int32(nameof(d.playerBossFightLevel), d.playerBossFightLevel);
        d.playerStartLevelTier = r.Int32(nameof(d.playerStartLevelTier), d.playerStartLevelTier);
        d.currentScore = r.Int32(nameof(d.currentScore), d.currentScore);
        d.vipLevelIndex = r.Int32(nameof(d.vipLevelIndex), d.vipLevelIndex);
        // A list saved as null becomes an empty one, because this field is not nullable.
        // currentMissions, missionsAmount and environmentsUnlocked are nullable and keep the null.
        d.apparelsUnlocked = r.EnumList(nameof(d.apparelsUnlocked), d.apparelsUnlocked) ?? new();
        d.apparelsToClaim = r.EnumList(nameof(d.apparelsToClaim), d.apparelsToClaim) ?? new();
        d.lastGlovesEquipped = r.Enum(nameof(d.lastGlovesEquipped), d.lastGlovesEquipped);
        d.lastCapEquipped = r.Enum(nameof(d.lastCapEquipped), d.lastCapEquipped);
        d.lastVfxEquipped = r.Enum(nameof(d.lastVfxEquipped), d.lastVfxEquipped);
        d.currentUnlockingGift = r.Enum(nameof(d.currentUnlockingGift), d.currentUnlockingGift);
        d.currentGiftPercentage = r.Int32(nameof(d.currentGiftPercentage), d.currentGiftPercentage);
        d.vibrationDisabled = r.Boolean(nameof(d.vibrationDisabled), d.vibrationDisabled);
        d.soundsDisabled = r.Boolean(nameof(d.soundsDisabled), d.soundsDisabled);
        d.interstitialTimer = r.Single(nameof(d.interstitialTimer), d.interstitialTimer);
        d.firstJumperShown = r.Boolean(nameof(d.firstJumperShown), d.firstJumperShown);
        d.noAdsPurchased = r.Boolean(nameof(d.noAdsPurchased), d.noAdsPurchased);
        d.allInOnePurchased = r.Boolean(nameof(d.allInOnePurchased), d.allInOnePurchased);
        d.adsDisabled = r.Boolean(nameof(d.adsDisabled), d.adsDisabled);
        d.uiDisabled = r.Boolean(nameof(d.uiDisabled), d.uiDisabled);
        d.marketUnlocked = r.Boolean(nameof(d.marketUnlocked), d.marketUnlocked);
        d.infiniteGems = r.Boolean(nameof(d.infiniteGems), d.infiniteGems);
        d.greenScreen = r.Boolean(nameof(d.greenScreen), d.greenScreen);
        d.backgroundColor = r.Enum(nameof(d.backgroundColor), d.backgroundColor);
        d.bossStyleIndex = r.Int32(nameof(d.bossStyleIndex), d.bossStyleIndex);
        d.onBoardingCompleted = r.Boolean(nameof(d.onBoardingCompleted), d.onBoardingCompleted);
        d.missionsOnboardingCompleted = r.Boolean(nameof(d.missionsOnboardingCompleted), d.missionsOnboardingCompleted);
        d.chestOpenedCounter = r.Int32(nameof(d.chestOpenedCounter), d.chestOpenedCounter);
        d.pitStopRVSeen = r.Boolean(nameof(d.pitStopRVSeen), d.pitStopRVSeen);
        d.dailyMissionWordCounter = r.Int32(nameof(d.dailyMissionWordCounter), d.dailyMissionWordCounter);
        d.dailyMissionLetterCounter = r.Int32(nameof(d.dailyMissionLetterCounter), d.dailyMissionLetterCounter);
        d.dailyMissionExpirationTime = r.DateTime(nameof(d.dailyMissionExpirationTime), d.dailyMissionExpirationTime);
        d.currentMissions = r.EnumArray(nameof(d.currentMissions), d.currentMissions);
        d.nextMissionIndex = r.Int32(nameof(d.nextMissionIndex), d.nextMissionIndex);
        d.missionsAmount = r.MissionAmounts(nameof(d.missionsAmount), d.missionsAmount);
        d.dailyMissionRewardReady = r.Boolean(nameof(d.dailyMissionRewardReady), d.dailyMissionRewardReady);
        d.mustSpawnLetter = r.Boolean(nameof(d.mustSpawnLetter), d.mustSpawnLetter);
        d.environmentsUnlocked = r.EnumList(nameof(d.environmentsUnlocked), d.environmentsUnlocked);
        d.shopBundlesPurchased = r.StringList(nameof(d.shopBundlesPurchased), d.shopBundlesPurchased) ?? new();
        d.powerupsPurchased = r.EnumList(nameof(d.powerupsPurchased), d.powerupsPurchased) ?? new();
        d.dailyRewardCurrentDay = r.Int32(nameof(d.dailyRewardCurrentDay), d.dailyRewardCurrentDay);
        d.dailyRewardsClaimed = r.BooleanArray(nameof(d.dailyRewardsClaimed), d.dailyRewardsClaimed) ?? new bool[7];
        d.lastRewardedDay = r.Double(nameof(d.lastRewardedDay), d.lastRewardedDay);

        // Older versions stored 0 for "nothing worn" and kept fewer daily rewards.
        if (d.lastCapEquipped == Apparel.defaultGloves) d.lastCapEquipped = Apparel.defaultCap;
        if (d.lastVfxEquipped == Apparel.defaultGloves) d.lastVfxEquipped = Apparel.noVfx;
        // A short array is replaced, not extended: 5 saved flags become 7 that are all false. An
        // array of 7 or more is kept as read.
        if (d.dailyRewardsClaimed.Length <= 6) d.dailyRewardsClaimed = new bool[7];
        return d;
    }

    /// <summary>
    /// Serves the error messages. A ClassRecord is also a SerializationRecord, so its arm comes
    /// first in order to give the type name and not just the kind of record.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        ClassRecord c => $"a {c.TypeName.FullName} record",
        SerializationRecord s => $"a {s.RecordType} record",
        _ => $"a {value.GetType().Name} value",
    };

    /// <summary>The members of one class record, each checked for the kind of value it must hold.</summary>
    private readonly struct Members(ClassRecord record, string fileName)
    {
        /// <summary>
        /// The single-value readers share one rule: an absent member gives the fallback, while a
        /// member that is present with the wrong kind of value, null included, throws.
        /// </summary>
        public int Int32(string name, int fallback) => Primitive(name, fallback, "a 32-bit integer");

        public bool Boolean(string name, bool fallback) => Primitive(name, fallback, "a boolean");

        public float Single(string name, float fallback) => Primitive(name, fallback, "a 32-bit float");

        public double Double(string name, double fallback) => Primitive(name, fallback, "a 64-bit float");

        public DateTime DateTime(string name, DateTime fallback) => Primitive(name, fallback, "a date and time");

        public T Enum<T>(string name, T fallback) where T : struct, Enum =>
            record.HasMember(name) ? EnumValue<T>(Raw(name), name) : fallback;

        /// <summary>
        /// Has three outcomes: an absent member gives the fallback, a stored null gives null, and
        /// anything else a new list or an exception.
        /// </summary>
        public List<T>? EnumList<T>(string name, List<T>? fallback) where T : struct, Enum
        {
            if (!record.HasMember(name)) return fallback;
            var (items, size) = ListParts<SerializationRecord>(name);
            if (items is null) return null;
            // The capacity is the length of the saved array, not the count. An array of 4 with
            // _size 3 gives a list with Count 3 and Capacity 4, which PlayerDataFormat writes back
            // as 4 slots. An empty array gives capacity 0 and so the shared empty array again.
            var list = new List<T>(items.Length);
            // Stops at size, so the padding after the last item is never checked or added.
            for (int i = 0; i < size; i++) list.Add(EnumValue<T>(items[i], $"{name}[{i}]"));
            return list;
        }

        public List<string>? StringList(string name, List<string>? fallback)
        {
            if (!record.HasMember(name)) return fallback;
            var (items, size) = ListParts<string>(name);
            if (items is null) return null;
            var list = new List<string>(items.Length);
            // A null entry is kept as it was saved.
            for (int i = 0; i < size; i++) list.Add(items[i]!);
            return list;
        }

        public T[]? EnumArray<T>(string name, T[]? fallback) where T : struct, Enum
        {
            if (!record.HasMember(name)) return fallback;
            var raw = Raw(name);
            if (raw is null) return null;
            // Each enum element is a record holding value__, so the array decodes as an array of
            // records, not of integers.
            if (raw is not SZArrayRecord<SerializationRecord> array) throw Wrong(name, $"an array of {typeof(T).Name}", raw);
            var items = Elements(array, name);
            var result = new T[items.Length];
            // A bare array has no separate count, so every element must be a valid enum record; a
            // null among them throws.
            for (int i = 0; i < items.Length; i++) result[i] = EnumValue<T>(items[i], $"{name}[{i}]");
            return result;
        }

        public bool[]? BooleanArray(string name, bool[]? fallback)
        {
            if (!record.HasMember(name)) return fallback;
            var raw = Raw(name);
            if (raw is null) return null;
            if (raw is not SZArrayRecord<bool> array) throw Wrong(name, "an array of booleans", raw);
            return Elements(array, name);
        }

        public Dictionary<MissionId, int>? MissionAmounts(string name, Dictionary<MissionId, int>? fallback)
        {
            if (!record.HasMember(name)) return fallback;
            var raw = Raw(name);
            if (raw is null) return null;
            // Both layouts that PlayerDataFormat writes contain HashSize, so a record without it
            // is not a saved map.
            if (raw is not ClassRecord map || !map.HasMember("HashSize")) throw Wrong(name, "a map of mission counters", raw);
            var inner = new Members(map, fileName);
            // Used only to choose a capacity. Zero, a negative number or one above MaxEntries is
            // ignored in favour of the number of entries, so a wild value can't reserve a huge
            // table.
            int hashSize = inner.Int32("HashSize", 0);
            // The short layout of a map that never held an entry. Made without a capacity, the new
            // map reports a hash size of 0 and is saved in the short layout again.
            if (!map.HasMember("KeyValuePairs")) return new Dictionary<MissionId, int>();
            var pairsRaw = RawOf(map, "KeyValuePairs", $"{name}.KeyValuePairs");
            if (pairsRaw is not SZArrayRecord<SerializationRecord> pairs) throw Wrong($"{name}.KeyValuePairs", "an array of pairs", pairsRaw);
            var entries = Elements(pairs, name);
            // The same capacity as saved, so writing the record again gives the same bytes.
            var result = new Dictionary<MissionId, int>(hashSize is > 0 and <= MaxEntries ? Math.Max(hashSize, entries.Length) : entries.Length);
            for (int i = 0; i < entries.Length; i++)
            {
                string at = $"{name}[{i}]";
                if (entries[i] is not ClassRecord pair || !pair.HasMember("key") || !pair.HasMember("value"))
                    throw Wrong(at, "a key and a value", entries[i]);
                var p = new Members(pair, fileName);
                // The key is an enum record, not a plain integer, so it goes through EnumValue and
                // not Int32.
                var key = EnumValue<MissionId>(RawOf(pair, "key", at + ".key"), at + ".key");
                // A repeated mission is refused, since keeping either count would be a guess.
                if (!result.TryAdd(key, p.Int32("value", 0))) throw new InvalidDataException($"{fileName}: member {at}: mission {key} is listed twice");
            }
            return result;
        }

        /// <summary>
        /// The type test matches the exact type and converts nothing: a 64-bit integer where a
        /// 32-bit one belongs is an error, even if its value would fit.
        /// </summary>
        private T Primitive<T>(string name, T fallback, string expected) where T : struct
        {
            if (!record.HasMember(name)) return fallback;
            var raw = Raw(name);
            return raw is T value ? value : throw Wrong(name, expected, raw);
        }

        /// <summary>
        /// Takes apart a saved List&lt;T&gt;. TItem is how the decoder presents the items:
        /// SerializationRecord for enums, string for text. Null items mean the list itself was
        /// saved as null; otherwise size lies between 0 and the array's length, so callers can
        /// index up to it.
        /// </summary>
        private (TItem?[]? Items, int Size) ListParts<TItem>(string name)
        {
            var raw = Raw(name);
            if (raw is null) return (null, 0);
            if (raw is not ClassRecord list || !list.HasMember("_items") || !list.HasMember("_size"))
                throw Wrong(name, "a list", raw);
            var itemsRaw = RawOf(list, "_items", $"{name}._items");
            if (itemsRaw is not SZArrayRecord<TItem> array) throw Wrong($"{name}._items", "the list's items", itemsRaw);
            var items = Elements(array, name);
            int size = new Members(list, fileName).Int32("_size", 0);
            // A size equal to the length is a full list and passes; 5 items in room for 4 would
            // run past the array in the callers' loops.
            if (size < 0 || size > items.Length)
                throw new InvalidDataException($"{fileName}: member {name}: holds {size} items in room for {items.Length}");
            return (items, size);
        }

        private TItem?[] Elements<TItem>(SZArrayRecord<TItem> array, string name)
        {
            // Must come before GetArray, which allocates the whole array at the length the file
            // claims.
            if (array.Length > MaxEntries)
                throw new InvalidDataException($"{fileName}: member {name}: claims {array.Length} entries, more than a save file holds");
            // The elements may include nulls, which each caller handles in its own way. An
            // OutOfMemoryException passes through here and is wrapped by Read.
            try { return array.GetArray(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new InvalidDataException($"{fileName}: member {name}: {e.Message}", e);
            }
        }

        private T EnumValue<T>(object? raw, string name) where T : struct, Enum
        {
            // Accepts only a class record whose value__ is a 32-bit integer. The number is not
            // checked against T's names, so 999 would come back as an unnamed value of T. The
            // enum's own type name in the file is not compared either.
            if (raw is ClassRecord value && value.HasMember("value__") && RawOf(value, "value__", name) is int number)
                return Unsafe.BitCast<int, T>(number);
            throw Wrong(name, $"a value of {typeof(T).Name}", raw);
        }

        /// <summary>
        /// Callers test HasMember first, because asking the decoder for a member that isn't there
        /// throws.
        /// </summary>
        private object? Raw(string name) => RawOf(record, name, name);

        // A value is resolved only when asked for, so a reference that points nowhere throws here.
        private object? RawOf(ClassRecord owner, string member, string at)
        {
            try { return owner.GetRawValue(member); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new InvalidDataException($"{fileName}: member {at}: {e.Message}", e);
            }
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw Wrong(...)"
        /// and the compiler knows the path ends there.
        /// </summary>
        private InvalidDataException Wrong(string name, string expected, object? found) =>
            new($"{fileName}: member {name}: expected {expected}, found {Describe(found)}");
    }
}
