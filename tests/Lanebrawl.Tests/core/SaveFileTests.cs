/*
 * Checks the binary save format and how the game loads files that are old, damaged or out of
 * range. Write and Read go straight through PlayerDataFormat and PlayerDataReader on byte arrays,
 * while the tests that start the manager put files in the fixture's folder first, because loading
 * happens at the start. Good bytes come from Write or a hex fixture; old and malformed ones are
 * built member by member with RecordWith and ClassFile. Three outcomes are kept apart: silent
 * upgrades of old files, values repaired with a warning, and unreadable files put aside in favour
 * of the backup or a new record.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Text;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// The library name stored beside the game's own types. Hand-built records use it too, so that
    /// they differ from real ones only in the members under test.
    /// </summary>
    private const string Game = PlayerDataFormat.GameLibrary;

    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    internal static byte[] Write(PlayerData record) => PlayerDataFormat.Write(record, new NrbfWriter());

    /// <summary>
    /// The name given here is only a label: it opens the message when the bytes are refused.
    /// </summary>
    private static PlayerData Read(byte[] bytes) => PlayerDataReader.Read(bytes, "playerData_v2.dat");

    /// <summary>
    /// Reads hex text where '#' starts a remark and spaces separate the groups, so "0A 0B # note"
    /// gives two bytes and a line of remarks gives none. A tab or an odd number of digits makes
    /// FromHexString throw.
    /// </summary>
    internal static byte[] Fixture(string name)
    {
        var hex = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "fixtures", name))
            .Select(line => line.Split('#')[0])
            .SelectMany(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return Convert.FromHexString(string.Concat(hex));
    }

    /// <summary>A record with every kind of value the file holds, and lists with room to spare.</summary>
    internal static PlayerData RichRecord()
    {
        var d = new PlayerData
        {
            currentLevel = 41,
            currentMoney = 1234,
            currentKeys = 2,
            vipLevelIndex = 3,
            lastGlovesEquipped = Apparel.hulkGloves,
            lastCapEquipped = Apparel.vorpentaCap,
            lastVfxEquipped = Apparel.fireVfx2,
            currentUnlockingGift = Apparel.kirbyCap,
            currentGiftPercentage = 60,
            interstitialTimer = 12.5f,
            soundsDisabled = true,
            backgroundColor = BackgroundColor.purple,
            dailyMissionExpirationTime = new DateTime(2026, 12, 27, 23, 59, 0, DateTimeKind.Local),
            currentMissions = [MissionId.beatEnemy, MissionId.collectGem, MissionId.useJump],
            missionsAmount = new() { [MissionId.beatEnemy] = 2, [MissionId.collectGem] = 5, [MissionId.useJump] = 0 },
            environmentsUnlocked = [PlayerData.Environment.punchIslands, PlayerData.Environment.desertOfPower],
            dailyRewardsClaimed = [true, true, false, false, false, false, false, true],
            lastRewardedDay = 20449.5,
        };
        // Capacity 8 with five entries: the file stores the whole backing array, so the spare
        // slots are part of what is tested.
        d.apparelsUnlocked = new List<Apparel>(8) { Apparel.anguria, Apparel.pikaCap, Apparel.fireVfx, Apparel.kirbyCap, Apparel.hulkGloves };
        d.apparelsToClaim.Add(Apparel.haloCap);
        d.apparelsToClaim.Clear(); // room left, nothing in it
        // Repeated names, a null, and room past the end: one string record each, runs of nulls.
        d.shopBundlesPurchased = new List<string>(12) { "starter", "gems_pack", null!, "starter", "no_ads" };
        d.powerupsPurchased.Add(PowerupType.feverMode);
        return d;
    }

    /// <summary>
    /// Walks the public fields by reflection, so a field added to PlayerData is compared without a
    /// change here. Collections are compared by their elements in order; a list's capacity is not
    /// looked at.
    /// </summary>
    private static void AssertSameRecord(PlayerData expected, PlayerData actual)
    {
        foreach (var field in typeof(PlayerData).GetFields())
        {
            object? e = field.GetValue(expected), a = field.GetValue(actual);
            switch (e)
            {
                // DateTime equality ignores Kind, so a local time read back as UTC with the same
                // ticks would pass a plain comparison.
                case DateTime date:
                    Assert.Equal((date.Ticks, date.Kind), (((DateTime)a!).Ticks, ((DateTime)a!).Kind));
                    break;
                // A string is also a sequence, of characters; the guard sends it to the plain
                // comparison below.
                case System.Collections.IEnumerable items when e is not string:
                    Assert.Equal(items.Cast<object?>().ToList(), ((System.Collections.IEnumerable)a!).Cast<object?>().ToList());
                    break;
                default:
                    Assert.Equal(e, a);
                    break;
            }
        }
    }

    [Fact]
    public void The_default_record_is_written_byte_for_byte_as_laid_out_by_hand()
    {
        var golden = Fixture("default-record.hex");

        // Compared as hex text so that a failure shows where the bytes part. The layout is fixed
        // by this fixture, so a field added, renamed or moved in PlayerData calls for a new one.
        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(Write(new PlayerData())));
        AssertSameRecord(new PlayerData(), Read(golden));
    }

    [Fact]
    public void The_format_decoder_sees_the_records_the_file_is_meant_to_hold()
    {
        var bytes = Write(RichRecord());
        // The platform's own NRBF decoder reads the stream here, so the writer is held to the
        // format itself and not just to what PlayerDataReader accepts.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes), out var records);

        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("Lanebrawl.PlayerData", root.TypeName.FullName);
        Assert.Equal(Game, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(typeof(PlayerData).GetFields().Select(f => f.Name), root.MemberNames);

        // The first record of a type carries its member list; later ones point back to it.
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.GetClassRecord("lastGlovesEquipped")!.RecordType);
        Assert.Equal(SerializationRecordType.ClassWithId, root.GetClassRecord("lastCapEquipped")!.RecordType);
        // The plus sign marks a nested type. An enum value is stored as a small class with one
        // integer member named value__, and purple is 6.
        Assert.Equal("Lanebrawl.GodMode+BackgroundColor", root.GetClassRecord("backgroundColor")!.TypeName.FullName);
        Assert.Equal(6, root.GetClassRecord("backgroundColor")!.GetInt32("value__"));

        // A list is stored as its three private fields. _items has the full capacity of 8 and
        // _size says that 5 of the slots count.
        var unlocked = root.GetClassRecord("apparelsUnlocked")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, unlocked.RecordType);
        Assert.Equal(PlayerDataFormat.ApparelList, unlocked.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], unlocked.MemberNames);
        var items = (SZArrayRecord<SerializationRecord>)unlocked.GetArrayRecord("_items")!;
        Assert.Equal(SerializationRecordType.BinaryArray, items.RecordType);
        Assert.Equal((8, 5), (items.Length, unlocked.GetInt32("_size")));
        // This covers the three spare slots as well: they hold enum values, not nulls, because an
        // enum array has no empty slots.
        Assert.All(items.GetArray(), e => Assert.Equal(SerializationRecordType.ClassWithId, e!.RecordType));
        Assert.Equal(SerializationRecordType.ClassWithId, root.GetClassRecord("apparelsToClaim")!.RecordType);

        var bundles = (SZArrayRecord<string>)root.GetClassRecord("shopBundlesPurchased")!.GetArrayRecord("_items")!;
        Assert.Equal(SerializationRecordType.ArraySingleString, bundles.RecordType);
        // Twelve slots: five entries, one of them a real null, then seven unused. Only _size tells
        // the null entry from the unused ones.
        Assert.Equal(new string?[] { "starter", "gems_pack", null, "starter", "no_ads", null, null, null, null, null, null, null }, bundles.GetArray());
        Assert.Equal(SerializationRecordType.ArraySinglePrimitive, root.GetArrayRecord("dailyRewardsClaimed")!.RecordType);
        Assert.Equal(SerializationRecordType.BinaryArray, root.GetArrayRecord("currentMissions")!.RecordType);

        // A dictionary is stored in its serialized form, as key and value pairs beside its
        // comparer, not as its private fields like a list.
        var amounts = root.GetClassRecord("missionsAmount")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, amounts.RecordType);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], amounts.MemberNames);
        Assert.Equal(PlayerDataFormat.MissionIdComparer, amounts.GetClassRecord("Comparer")!.TypeName.FullName);
        Assert.Equal(3, amounts.GetInt32("HashSize"));
        var pairs = ((SZArrayRecord<SerializationRecord>)amounts.GetArrayRecord("KeyValuePairs")!).GetArray().Cast<ClassRecord>().ToList();
        Assert.Equal(["key", "value"], pairs[0].MemberNames);
        // The second pair is collectGem, value 6, with its count of 5, so the pairs keep the order
        // in which they were added.
        Assert.Equal([(6, 5)], pairs.Skip(1).Take(1).Select(p => (p.GetClassRecord("key")!.GetInt32("value__"), p.GetInt32("value"))));

        // A repeated string is stored once and referenced after; every record the stream holds was read.
        Assert.Single(IndexesOf(bytes, Encoding.UTF8.GetBytes("starter")));
        Assert.Contains(records.Values, r => r.RecordType == SerializationRecordType.BinaryObjectString);
    }

    [Fact]
    public void Empty_lists_of_one_kind_share_one_empty_array()
    {
        // New lists of one element type share the platform's static empty array. The writer has to
        // notice that it is the same object and refer back to it; a second copy would get an id of
        // its own.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Write(new PlayerData())));

        var first = root.GetClassRecord("apparelsUnlocked")!.GetArrayRecord("_items")!;
        var second = root.GetClassRecord("apparelsToClaim")!.GetArrayRecord("_items")!;

        Assert.Equal(first.Id, second.Id);
    }

    [Fact]
    public void A_record_reads_back_whole_and_writes_the_same_bytes_again()
    {
        var record = RichRecord();
        var first = Write(record);

        var read = Read(first);
        var second = Write(read);

        AssertSameRecord(record, read);
        Assert.Equal(DateTimeKind.Local, read.dailyMissionExpirationTime.Kind);
        // The spare room must survive reading, or the second writing would have fewer slots and
        // different bytes.
        Assert.Equal((8, 0), (read.apparelsUnlocked.Capacity, read.apparelsToClaim.Count));
        Assert.Equal(first, second);
    }

    // ---- Files from elsewhere ----

    private delegate void ValueWriter(NrbfWriter w);

    /// <summary>A PlayerData record with only the given members, as an older version (or a bad file) holds it.</summary>
    private static byte[] RecordWith(params (string Name, NrbfMemberType Type, ValueWriter Value)[] members) =>
        ClassFile("Lanebrawl.PlayerData", members);

    /// <summary>
    /// Writes a stream with one root object of the given type. The member list goes first and the
    /// values follow without names, in the same order. Primitive values carry no tag either, so a
    /// ValueWriter that writes another type than its member declares would shift whatever comes
    /// after it. The plain object only gives the root an identity to be numbered by.
    /// </summary>
    private static byte[] ClassFile(string typeName, params (string Name, NrbfMemberType Type, ValueWriter Value)[] members)
    {
        var cls = new NrbfClass(typeName, Game, members.Select(m => (m.Name, m.Type)).ToArray());
        return new NrbfWriter().WriteStream(new object(), (w, id, _) =>
        {
            w.ClassRecord(cls, id);
            foreach (var m in members) m.Value(w);
        });
    }

    private static readonly NrbfClass ApparelValue = new("Lanebrawl.Apparel", Game, ("value__", NrbfMemberType.Int32));
    private static readonly NrbfMemberType ApparelMember = NrbfMemberType.Class("Lanebrawl.Apparel", Game);

    /// <summary>
    /// Builds an equipment member the way the format stores an enum: a class record around one
    /// integer.
    /// </summary>
    private static (string, NrbfMemberType, ValueWriter) Worn(string name, Apparel value) =>
        (name, ApparelMember, w => { w.Value(ApparelValue); w.Int32((int)value); });

    /// <summary>
    /// Only the first day is claimed, so a test can tell a stored array that was kept from a fresh
    /// one, which is all false.
    /// </summary>
    private static (string, NrbfMemberType, ValueWriter) Rewards(int length) =>
        ("dailyRewardsClaimed", NrbfMemberType.PrimitiveArray(NrbfPrimitive.Boolean),
            w => w.Reference(new object(), (w, id, _) => w.PrimitiveArray(id, Enumerable.Range(0, length).Select(i => i == 0).ToArray())));

    /// <summary>
    /// Members missing from the file take the defaults of a new record, such as 30 for
    /// interstitialTimer, and a list stored as null becomes empty. The cap and effect slots hold
    /// defaultGloves, which is not valid there, and each goes back to its own default. Since these
    /// are expected in old files, nothing is logged as a warning.
    /// </summary>
    [Fact]
    public void A_file_from_an_older_version_loads_with_defaults_and_is_repaired_in_memory_only()
    {
        var old = RecordWith(
            ("currentLevel", NrbfMemberType.Int32, w => w.Int32(12)),
            ("currentMoney", NrbfMemberType.Int32, w => w.Int32(300)),
            ("apparelsUnlocked", NrbfMemberType.SystemClass(PlayerDataFormat.ApparelList), w => w.Null()),
            Worn("lastGlovesEquipped", Apparel.defaultGloves),
            Worn("lastCapEquipped", Apparel.defaultGloves),
            Worn("lastVfxEquipped", Apparel.defaultGloves),
            Rewards(6));
        File.WriteAllBytes(_game.SavePath, old);

        _game.StartManager();

        var r = _game.Record;
        Assert.Equal((12, 300), (r.currentLevel, r.currentMoney));
        Assert.Equal((Apparel.defaultGloves, Apparel.defaultCap, Apparel.noVfx), (r.lastGlovesEquipped, r.lastCapEquipped, r.lastVfxEquipped));
        Assert.Equal(new bool[7], r.dailyRewardsClaimed);
        Assert.Empty(r.apparelsUnlocked);
        Assert.Empty(r.apparelsToClaim);
        Assert.Empty(r.shopBundlesPurchased);
        Assert.Empty(r.powerupsPurchased);
        Assert.Equal(30f, r.interstitialTimer);
        Assert.Null(r.missionsAmount);
        Assert.Equal(old, File.ReadAllBytes(_game.SavePath));
        Assert.DoesNotContain(_game.Logged, l => l.Type >= LogType.Warning);
    }

    /// <summary>
    /// Seven days is the minimum. An array of 6 is replaced as a whole, so its claim is lost; 7 and
    /// 8 entries are kept as stored, longer ones without being cut.
    /// </summary>
    [Theory]
    [InlineData(6, 7, false)]
    [InlineData(7, 7, true)]
    [InlineData(8, 8, true)]
    public void A_short_reward_array_is_replaced_and_a_long_one_kept(int stored, int loaded, bool keepsClaims)
    {
        var record = Read(RecordWith(Rewards(stored)));

        Assert.Equal(loaded, record.dailyRewardsClaimed.Length);
        Assert.Equal(keepsClaims, record.dailyRewardsClaimed[0]);
    }

    /// <summary>
    /// Each row holds a description, the bytes and a piece of the expected message. Apart from the
    /// random bytes, the rows are well-formed streams whose content is wrong, so they get past the
    /// decoder and must be caught by the checks on members and the root type.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        {
            "a number stored as text",
            RecordWith(("currentLevel", NrbfMemberType.String, w => w.String("12"))),
            "member currentLevel: expected a 32-bit integer"
        },
        {
            "an item stored as a bare number",
            RecordWith(("lastCapEquipped", NrbfMemberType.Int32, w => w.Int32(15))),
            "member lastCapEquipped: expected a value of Apparel"
        },
        {
            "a list stored as an array",
            RecordWith(("apparelsUnlocked", NrbfMemberType.PrimitiveArray(NrbfPrimitive.Boolean),
                w => w.Reference(new object(), (w, id, _) => w.PrimitiveArray(id, [true])))),
            "member apparelsUnlocked: expected a list"
        },
        {
            "a list claiming more entries than a save can hold",
            RecordWith(("currentMissions", NrbfMemberType.Class("Lanebrawl.MissionId[]", Game), w => w.Reference(new object(), (w, id, _) =>
            {
                // A run of nulls is stored as a count, so a file of a few hundred bytes can claim
                // 200 million entries. The file's size is therefore no guide to how much room a
                // list would need.
                w.ClassArray(id, 200_000_000, NrbfMemberType.Class("Lanebrawl.MissionId", Game));
                w.Nulls(200_000_000);
            }))),
            "member currentMissions: claims 200000000 entries"
        },
        {
            "another class at the root",
            ClassFile("Lanebrawl.ShopAsset", ("rareGlovesOrder", NrbfMemberType.Int32, w => w.Int32(0))),
            "holds a Lanebrawl.ShopAsset record, not a Lanebrawl.PlayerData"
        },
        { "random bytes", RandomBytes(600), "not a readable save file" },
    };

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_naming_the_file_and_the_member(string what, byte[] file, string message)
    {
        // Assert.Throws wants exactly this type. An exception of another kind escaping from the
        // decoder fails the test, and SaveFileFuzzTests likewise counts only InvalidDataException
        // as unreadable.
        var refused = Assert.Throws<InvalidDataException>(() => Read(file));

        Assert.StartsWith("playerData_v2.dat: ", refused.Message);
        Assert.True(refused.Message.Contains(message), $"{what}: {refused.Message}");
    }

    /// <summary>
    /// Each row holds the field named in the warning, the damage, a way to read the result and the
    /// repaired value. Numbers go to the nearest limit, so 7 keys become 3 and -1 becomes 0, while
    /// unknown enum values and non-finite timers go back to a default. An unknown item leaves its
    /// list and the others keep their order. An unknown id in currentMissions drops the missions
    /// and their counts together, but in missionsAmount only its own entry goes.
    /// </summary>
    public static TheoryData<string, Action<PlayerData>, Func<PlayerData, object?>, object?> OutOfRange => new()
    {
        { "currentMoney", r => r.currentMoney = -40, r => r.currentMoney, 0 },
        { "currentKeys", r => r.currentKeys = 7, r => r.currentKeys, 3 },
        { "currentKeys", r => r.currentKeys = -1, r => r.currentKeys, 0 },
        { "currentLevel", r => r.currentLevel = int.MinValue, r => r.currentLevel, 0 },
        { "playerStartLevelTier", r => r.playerStartLevelTier = 858_993_459, r => r.playerStartLevelTier, PlayerDataRanges.MaxUpgradeLevel },
        { "nextMissionIndex", r => r.nextMissionIndex = -2, r => r.nextMissionIndex, 0 },
        { "currentGiftPercentage", r => r.currentGiftPercentage = 250, r => r.currentGiftPercentage, 100 },
        { "lastCapEquipped", r => r.lastCapEquipped = (Apparel)99, r => r.lastCapEquipped, Apparel.defaultCap },
        { "lastGlovesEquipped", r => r.lastGlovesEquipped = (Apparel)(-3), r => r.lastGlovesEquipped, Apparel.defaultGloves },
        { "backgroundColor", r => r.backgroundColor = (BackgroundColor)42, r => r.backgroundColor, BackgroundColor.auto },
        { "apparelsUnlocked", r => r.apparelsUnlocked = [Apparel.anguria, (Apparel)200, Apparel.kirbyCap], r => string.Join(",", r.apparelsUnlocked), "anguria,kirbyCap" },
        { "interstitialTimer", r => r.interstitialTimer = float.NaN, r => r.interstitialTimer, 30f },
        { "lastRewardedDay", r => r.lastRewardedDay = double.NegativeInfinity, r => r.lastRewardedDay, 0.0 },
        {
            "currentMissions",
            r => (r.currentMissions, r.missionsAmount) = ([MissionId.beatEnemy, (MissionId)77, MissionId.useJump], new() { [MissionId.beatEnemy] = 2 }),
            r => r.currentMissions is null && r.missionsAmount is null, true
        },
        {
            "missionsAmount",
            r => r.missionsAmount = new() { [MissionId.beatEnemy] = 2, [(MissionId)90] = 1, [MissionId.useJump] = 3 },
            r => string.Join(",", r.missionsAmount!.Select(p => $"{p.Key}={p.Value}")), "beatEnemy=2,useJump=3"
        },
        {
            "missionsAmount[beatEnemy]",
            r => r.missionsAmount = new() { [MissionId.beatEnemy] = -4, [MissionId.useJump] = 3 },
            r => string.Join(",", r.missionsAmount!.Select(p => $"{p.Key}={p.Value}")), "beatEnemy=0,useJump=3"
        },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_its_range_is_set_back_on_load_and_said_once_with_its_field(
        string field, Action<PlayerData> damage, Func<PlayerData, object?> value, object? repaired)
    {
        // Level 12 marks the untouched part of the record: it must survive a repair to any other
        // field.
        var stored = new PlayerData { currentLevel = 12, currentMoney = 80 };
        damage(stored);
        // Writing does not check ranges, which is what lets the test store a damaged value in a
        // well-formed file.
        var file = Write(stored);
        File.WriteAllBytes(_game.SavePath, file);

        _game.StartManager();

        Assert.Equal(repaired, value(_game.Record));
        if (field != "currentLevel") Assert.Equal(12, _game.Record.currentLevel);
        var said = Assert.Single(_game.Logged, l => l.Type >= LogType.Warning);
        Assert.Equal(LogType.Warning, said.Type);
        Assert.StartsWith($"{_game.SavePath}: {field}", said.Message);
        // A second pass must find nothing, so the repaired values are themselves within range.
        Assert.Empty(PlayerDataRanges.Repair(_game.Record));
        // As with the older files' repairs, the file itself changes at the next save.
        Assert.Equal(file, File.ReadAllBytes(_game.SavePath));
        Assert.Empty(Directory.GetFiles(_game.DataFolder, "*.damaged-*"));
    }

    /// <summary>
    /// "wrong kind" is a well-formed stream with currentMoney stored as a double; the other two
    /// kinds are not whole streams. All of them must end the same way.
    /// </summary>
    public static TheoryData<string, bool> Damages => new()
    {
        { "truncated", true }, { "truncated", false },
        { "random", true }, { "random", false },
        { "wrong kind", true }, { "wrong kind", false },
    };

    /// <summary>
    /// With a backup the game goes on from it, level 8 with 50 + 10 = 60 gems, and logs a warning.
    /// Without one it starts from the record passed to StartManager, 5 + 10 = 15 gems at level 0,
    /// and logs an error because progress was lost.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void An_unreadable_file_is_kept_aside_and_the_game_goes_on(string damage, bool hasBackup)
    {
        var good = Write(new PlayerData { currentLevel = 8, currentMoney = 50 });
        byte[] bad = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "random" => RandomBytes(good.Length),
            _ => RecordWith(("currentMoney", NrbfMemberType.Double, w => w.Double(50))),
        };
        File.WriteAllBytes(_game.SavePath, bad);
        if (hasBackup) File.WriteAllBytes(_game.BackupPath, good);

        _game.StartManager(new PlayerData { currentMoney = 5 });
        // The wallet change also saves, so the file read back below is one written after the
        // damaged file was moved out of the way.
        _game.Record.UpdateCurrentMoney(10);

        var aside = Directory.GetFiles(_game.DataFolder, "playerData_v2.dat.damaged-*");
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(aside)));
        var saved = _game.SavedRecord();
        Assert.Equal(hasBackup ? (8, 60) : (0, 15), (saved.currentLevel, saved.currentMoney));
        var report = Assert.Single(_game.Logged, l => l.Type >= LogType.Warning);
        Assert.Equal(hasBackup ? LogType.Warning : LogType.Error, report.Type);
        Assert.Contains($"{_game.SavePath} could not be read", report.Message);
        Assert.Contains(aside[0], report.Message);
    }

    [Fact]
    public void A_bad_backup_is_kept_aside_too()
    {
        File.WriteAllBytes(_game.SavePath, RandomBytes(100));
        File.WriteAllBytes(_game.BackupPath, RandomBytes(90));

        _game.StartManager();

        // This pattern does not match the damaged backup, whose name has .bak before .damaged-, so
        // the two checks count different files.
        Assert.Single(Directory.GetFiles(_game.DataFolder, "playerData_v2.dat.damaged-*"));
        Assert.Single(Directory.GetFiles(_game.DataFolder, "playerData_v2.dat.bak.damaged-*"));
        Assert.Contains(_game.Logged, l => l.Type == LogType.Error && l.Message.Contains(_game.BackupPath));
        Assert.Equal(0, _game.Record.currentLevel);
    }

    /// <summary>
    /// With the save file in place, its level 5 is loaded and the temporary file is ignored.
    /// Without it, as when the old file had become the backup but the new one was not yet renamed,
    /// level 4 comes from the backup. One more level and a save then give 6 or 5.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_between_write_and_rename_loses_nothing(bool renamedFileThere)
    {
        // The crash left the new save half written in the temporary file.
        var newer = Write(new PlayerData { currentLevel = 6 });
        File.WriteAllBytes(_game.SavePath + ".tmp", newer[..(newer.Length - 40)]);
        if (renamedFileThere) File.WriteAllBytes(_game.SavePath, Write(new PlayerData { currentLevel = 5 }));
        File.WriteAllBytes(_game.BackupPath, Write(new PlayerData { currentLevel = 4 }));

        var manager = _game.StartManager();

        Assert.Equal(renamedFileThere ? 5 : 4, _game.Record.currentLevel);
        _game.Record.currentLevel++;
        manager.SaveGame();
        Assert.Equal(renamedFileThere ? 6 : 5, _game.SavedRecord().currentLevel);
        Assert.False(File.Exists(_game.SavePath + ".tmp"));
        // A leftover temporary file is not treated as damage: it is gone after the next save, with
        // no copy kept aside.
        Assert.Empty(Directory.GetFiles(_game.DataFolder, "*.damaged-*"));
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_backup()
    {
        var manager = _game.StartManager();
        _game.Record.currentLevel = 1;
        manager.SaveGame();
        _game.Record.currentLevel = 2;
        manager.SaveGame();

        Assert.Equal(2, _game.SavedRecord().currentLevel);
        // Writing level 2 turned the level 1 file into the backup, so the backup is one save
        // behind.
        Assert.Equal(1, Read(File.ReadAllBytes(_game.BackupPath)).currentLevel);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_the_record_kept()
    {
        var manager = _game.StartManager();
        // A folder under that name blocks the file for an administrator too, which taking away
        // write permission would not.
        Directory.CreateDirectory(_game.SavePath + ".tmp"); // the temporary file cannot be created
        _game.Record.currentLevel = 9;

        manager.SaveGame();

        Assert.Contains(_game.Logged, l => l.Type == LogType.Error && l.Message.Contains($"{_game.SavePath} could not be saved"));
        Assert.Equal(9, _game.Record.currentLevel);
        Directory.Delete(_game.SavePath + ".tmp");
    }

    /// <summary>
    /// Gives the start of each match, overlapping ones included. The bound lets the last possible
    /// start be tried, so a 7-byte needle in 10 bytes is tested at 0 to 3, and a needle longer than
    /// the data gives nothing.
    /// </summary>
    private static IEnumerable<int> IndexesOf(byte[] haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) yield return i;
    }
}
