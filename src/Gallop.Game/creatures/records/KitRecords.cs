/*
 * Turns kit.json into typed record lists through tables that map each JSON field name to a setter.
 * Load reads the text and Parse checks the top level, then ReadList walks each array and
 * ReadRecord looks up every property in the table for its type. The setters read through Values,
 * which carries the current entry so that an error can name it; nested records go back through
 * ReadRecord with a longer path. FillIn then hands the lists to a scene's components. To support a
 * new field, add it to the record and to its table.
 */
using System.Numerics;
using System.Text.Json;
using Gallop.Game.Track;

namespace Gallop.Game.Creatures;

/// <summary>
/// The kit's records from content/kit.json: usable items, equipment, skills, characters and recipes. Every field
/// may be left out and keeps its default; objects, clips and models are the scenes' to fill. Bad data fails with
/// a <see cref="ContentException"/> naming the file, the entry and the field.
/// </summary>
public sealed class KitRecords
{
    public const string FileName = "kit.json";

    public List<Usable> usableItem { get; } = new();
    public List<Equip> equipment { get; } = new();
    public List<SkillSetting> skill { get; } = new();
    public List<PlayerData> player { get; } = new();
    public List<CraftData> craftingData { get; } = new();

    /// <summary>
    /// Looks beside the running program, not in the current directory.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>
    /// Only the file name is passed on, so errors do not show the full path.
    /// </summary>
    public static KitRecords Load(string path) => Parse(JsonFields.ReadFile(path), Path.GetFileName(path));

    public static KitRecords Parse(string json, string fileName)
    {
        // The document is disposed on return, which is fine because the setters copy text and
        // numbers out and no record keeps a JsonElement.
        using var doc = JsonFields.ParseDocument(json, fileName);
        var top = new JsonFields(fileName, null);
        var root = top.Object(doc.RootElement, null);
        // A new top-level list needs its name here as well as a ReadList call below.
        top.OnlyFields(root, null, "usableItem", "equipment", "skill", "player", "craftingData");
        var k = new KitRecords();
        ReadList(fileName, root, "usableItem", k.usableItem, UsableFields);
        ReadList(fileName, root, "equipment", k.equipment, EquipFields);
        ReadList(fileName, root, "skill", k.skill, SkillFields);
        ReadList(fileName, root, "player", k.player, PlayerFields);
        ReadList(fileName, root, "craftingData", k.craftingData, CraftFields);
        return k;
    }

    /// <summary>Fills the holders of a scene with the loaded lists.</summary>
    public void FillIn(ItemDataC? items, SkillDataC? skills, CharacterDataC? characters, CraftingDataC? crafting)
    {
        // A missing holder is skipped. Each holder gets its own list, so adding or removing there
        // leaves the kit alone, but the records are shared: changing one shows in every holder
        // filled from this kit. A list left out of the file is empty here and replaces the
        // holder's defaults with nothing.
        if (items != null) { items.usableItem = [.. usableItem]; items.equipment = [.. equipment]; }
        if (skills != null) skills.skill = [.. skill];
        if (characters != null) characters.player = [.. player];
        if (crafting != null) crafting.craftingData = [.. craftingData];
    }

    /// <summary>
    /// Sets one field of a record from its JSON value; the path is used only to name the field in
    /// errors.
    /// </summary>
    private delegate void Field<in T>(T record, Values v, JsonElement value, string path);

    private static void ReadList<T>(string file, JsonElement root, string name, List<T> into, Dictionary<string, Field<T>> fields) where T : new()
    {
        // An absent list is no error and leaves the target empty.
        if (!root.TryGetProperty(name, out var list)) return;
        var f = new JsonFields(file, null);
        f.Array(list, name);
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // Names the entry for errors by list and zero-based position, so the third item is
            // "usableItem[2]".
            var entry = new JsonFields(file, $"{name}[{i}]");
            into.Add(ReadRecord(entry, item, null, fields));
            i++;
        }
    }

    /// <summary>
    /// Builds a record from its defaults and overwrites just the fields present. The path is null
    /// for a list entry and the parent field for a nested record, so a bad value there is reported
    /// as "statusResist.poisonResist".
    /// </summary>
    private static T ReadRecord<T>(JsonFields f, JsonElement item, string? path, Dictionary<string, Field<T>> fields) where T : new()
    {
        f.Object(item, path);
        var record = new T();
        var v = new Values(f);
        foreach (var p in item.EnumerateObject())
        {
            string at = path == null ? p.Name : path + "." + p.Name;
            // Lookup is case-sensitive, and an unknown name fails rather than being ignored, so a
            // misspelt field cannot silently keep its default.
            if (!fields.TryGetValue(p.Name, out var set))
                throw f.Error(at, "is not a known field (expected one of: " + string.Join(", ", fields.Keys) + ")");
            set(record, v, p.Value, at);
        }
        return record;
    }

    /// <summary>Typed reads of one value, with the entry's error naming.</summary>
    private readonly struct Values(JsonFields f)
    {
        public JsonFields Fields => f;

        /// <summary>
        /// A JSON null is refused as well; to keep an optional text null, leave the field out.
        /// </summary>
        public string Text(JsonElement e, string path) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw f.Error(path, $"must be text, got {JsonFields.Describe(e)}");

        public int Int(JsonElement e, string path) => f.Integer(e, path);

        public float Real(JsonElement e, string path) => f.Number(e, path);

        /// <summary>
        /// Only the JSON literals count: 1 or "true" in quotes is an error.
        /// </summary>
        public bool Bool(JsonElement e, string path) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw f.Error(path, $"must be true or false, got {JsonFields.Describe(e)}"),
        };

        public TEnum Enum<TEnum>(JsonElement e, string path) where TEnum : struct, System.Enum
        {
            // Names must match in case. TryParse also accepts digits in a string, even ones with
            // no member, so IsDefined is needed to turn away "7" for an EqType.
            if (e.ValueKind == JsonValueKind.String && System.Enum.TryParse<TEnum>(e.GetString(), false, out var named) && System.Enum.IsDefined(named)) return named;
            // The number form works only for enums stored as int, because the boxed int is cast
            // straight to TEnum. For EqType, 1 gives Armor and 3 falls through to the error.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && System.Enum.IsDefined(typeof(TEnum), n)) return (TEnum)(object)n;
            throw f.Error(path, $"must be one of {string.Join(", ", System.Enum.GetNames<TEnum>())}, got {JsonFields.Describe(e)}");
        }

        public Vector4 Colour(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4))
                throw f.Error(path, $"must be a colour [r, g, b] or [r, g, b, a], got {JsonFields.Describe(e)}");
            // Starting from ones makes a three-part colour opaque: [0.5, 0, 0] becomes (0.5, 0, 0,
            // 1).
            Span<float> c = [1f, 1f, 1f, 1f];
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                float v = f.Number(x, $"{path}[{i}]");
                // Parts are fractions, not bytes, so 255 is refused, with the part's index in the
                // error.
                if (v < 0f || v > 1f) throw f.Error($"{path}[{i}]", $"must be 0 to 1, got {v}");
                c[i++] = v;
            }
            return new Vector4(c[0], c[1], c[2], c[3]);
        }

        public List<int> Ints(JsonElement e, string path)
        {
            f.Array(e, path);
            var list = new List<int>();
            // The count before adding is the index of the element being read.
            foreach (var x in e.EnumerateArray()) list.Add(f.Integer(x, $"{path}[{list.Count}]"));
            return list;
        }
    }

    /// <summary>
    /// Reads an integer and refuses those below zero; zero itself passes, so an item may be free.
    /// </summary>
    private static int NotNegative(Values v, JsonElement e, string path)
    {
        int n = v.Int(e, path);
        return n >= 0 ? n : throw v.Fields.Error(path, $"must not be negative, got {n}");
    }

    /// <summary>
    /// Zero is accepted despite the name: 0 passes and -0.1 fails.
    /// </summary>
    private static float Positive(Values v, JsonElement e, string path)
    {
        float n = v.Real(e, path);
        return n >= 0f ? n : throw v.Fields.Error(path, $"must not be negative, got {n}");
    }

    /// <summary>
    /// Each key is the exact name in the file, and the keys are also listed in the unknown-field
    /// error. Only price has a range check; the recover and plus values may be negative.
    /// </summary>
    private static readonly Dictionary<string, Field<Usable>> UsableFields = new()
    {
        ["itemName"] = (r, v, e, p) => r.itemName = v.Text(e, p),
        ["icon"] = (r, v, e, p) => r.icon = v.Text(e, p),
        ["iconSprite"] = (r, v, e, p) => r.iconSprite = v.Text(e, p),
        ["spriteColor"] = (r, v, e, p) => r.spriteColor = v.Colour(e, p),
        ["description"] = (r, v, e, p) => r.description = v.Text(e, p),
        ["description2"] = (r, v, e, p) => r.description2 = v.Text(e, p),
        ["description3"] = (r, v, e, p) => r.description3 = v.Text(e, p),
        ["price"] = (r, v, e, p) => r.price = NotNegative(v, e, p),
        ["hpRecover"] = (r, v, e, p) => r.hpRecover = v.Int(e, p),
        ["mpRecover"] = (r, v, e, p) => r.mpRecover = v.Int(e, p),
        ["atkPlus"] = (r, v, e, p) => r.atkPlus = v.Int(e, p),
        ["defPlus"] = (r, v, e, p) => r.defPlus = v.Int(e, p),
        ["matkPlus"] = (r, v, e, p) => r.matkPlus = v.Int(e, p),
        ["mdefPlus"] = (r, v, e, p) => r.mdefPlus = v.Int(e, p),
        ["unusable"] = (r, v, e, p) => r.unusable = v.Bool(e, p),
        ["sendMsg"] = (r, v, e, p) => r.sendMsg = v.Text(e, p),
    };

    /// <summary>
    /// Used for the nested statusResist object; the values are not held to a range.
    /// </summary>
    private static readonly Dictionary<string, Field<Resist>> ResistFields = new()
    {
        ["poisonResist"] = (r, v, e, p) => r.poisonResist = v.Int(e, p),
        ["silenceResist"] = (r, v, e, p) => r.silenceResist = v.Int(e, p),
        ["webResist"] = (r, v, e, p) => r.webResist = v.Int(e, p),
        ["stunResist"] = (r, v, e, p) => r.stunResist = v.Int(e, p),
    };

    /// <summary>
    /// The statusResist setter reads ResistFields when it runs, not when this table is built, so
    /// the order of the tables does not matter to it. Models, prefabs and clips have no key, so
    /// naming one in the file is an error.
    /// </summary>
    private static readonly Dictionary<string, Field<Equip>> EquipFields = new()
    {
        ["itemName"] = (r, v, e, p) => r.itemName = v.Text(e, p),
        ["icon"] = (r, v, e, p) => r.icon = v.Text(e, p),
        ["iconSprite"] = (r, v, e, p) => r.iconSprite = v.Text(e, p),
        ["spriteColor"] = (r, v, e, p) => r.spriteColor = v.Colour(e, p),
        ["assignAllWeapon"] = (r, v, e, p) => r.assignAllWeapon = v.Bool(e, p),
        ["description"] = (r, v, e, p) => r.description = v.Text(e, p),
        ["description2"] = (r, v, e, p) => r.description2 = v.Text(e, p),
        ["description3"] = (r, v, e, p) => r.description3 = v.Text(e, p),
        ["price"] = (r, v, e, p) => r.price = NotNegative(v, e, p),
        ["weaponType"] = (r, v, e, p) => r.weaponType = v.Int(e, p),
        ["attack"] = (r, v, e, p) => r.attack = v.Int(e, p),
        ["defense"] = (r, v, e, p) => r.defense = v.Int(e, p),
        ["magicAttack"] = (r, v, e, p) => r.magicAttack = v.Int(e, p),
        ["magicDefense"] = (r, v, e, p) => r.magicDefense = v.Int(e, p),
        ["EquipmentType"] = (r, v, e, p) => r.EquipmentType = v.Enum<EqType>(e, p),
        ["whileAttack"] = (r, v, e, p) => r.whileAttack = v.Enum<whileAtk>(e, p),
        ["attackSpeed"] = (r, v, e, p) => r.attackSpeed = Positive(v, e, p),
        ["attackDelay"] = (r, v, e, p) => r.attackDelay = Positive(v, e, p),
        ["statusResist"] = (r, v, e, p) => r.statusResist = ReadRecord(v.Fields, e, p, ResistFields),
        ["canDoubleJump"] = (r, v, e, p) => r.canDoubleJump = v.Bool(e, p),
        ["autoGuard"] = (r, v, e, p) => r.autoGuard = v.Int(e, p),
        ["drainTouch"] = (r, v, e, p) => r.drainTouch = v.Int(e, p),
        ["mpReduce"] = (r, v, e, p) => r.mpReduce = v.Int(e, p),
    };

    /// <summary>
    /// Cost and times may be zero but not negative. Prefabs, the attack point and the clip are left
    /// to the scene.
    /// </summary>
    private static readonly Dictionary<string, Field<SkillSetting>> SkillFields = new()
    {
        ["skillName"] = (r, v, e, p) => r.skillName = v.Text(e, p),
        ["icon"] = (r, v, e, p) => r.icon = v.Text(e, p),
        ["manaCost"] = (r, v, e, p) => r.manaCost = NotNegative(v, e, p),
        ["castTime"] = (r, v, e, p) => r.castTime = Positive(v, e, p),
        ["skillDelay"] = (r, v, e, p) => r.skillDelay = Positive(v, e, p),
        ["description"] = (r, v, e, p) => r.description = v.Text(e, p),
        ["sendMsg"] = (r, v, e, p) => r.sendMsg = v.Text(e, p),
        ["whileAttack"] = (r, v, e, p) => r.whileAttack = v.Enum<whileAtk>(e, p),
    };

    /// <summary>
    /// Reads the nested description of a character; lines left out keep the defaults of
    /// TextDialogue.
    /// </summary>
    private static readonly Dictionary<string, Field<TextDialogue>> DialogueFields = new()
    {
        ["textLine1"] = (r, v, e, p) => r.textLine1 = v.Text(e, p),
        ["textLine2"] = (r, v, e, p) => r.textLine2 = v.Text(e, p),
        ["textLine3"] = (r, v, e, p) => r.textLine3 = v.Text(e, p),
        ["textLine4"] = (r, v, e, p) => r.textLine4 = v.Text(e, p),
    };

    /// <summary>
    /// Here description is an object of text lines, while guiDescription is plain text.
    /// </summary>
    private static readonly Dictionary<string, Field<PlayerData>> PlayerFields = new()
    {
        ["playerName"] = (r, v, e, p) => r.playerName = v.Text(e, p),
        ["description"] = (r, v, e, p) => r.description = ReadRecord(v.Fields, e, p, DialogueFields),
        ["guiDescription"] = (r, v, e, p) => r.guiDescription = v.Text(e, p),
    };

    private static readonly Dictionary<string, Field<Ingredients>> IngredientFields = new()
    {
        ["itemId"] = (r, v, e, p) => r.itemId = NotNegative(v, e, p),
        ["itemType"] = (r, v, e, p) => r.itemType = v.Enum<ItType>(e, p),
        ["quantity"] = (r, v, e, p) =>
        {
            // Zero is refused here, unlike in NotNegative: a quantity of 0 fails and 1 is the
            // least allowed.
            int n = v.Int(e, p);
            r.quantity = n >= 1 ? n : throw v.Fields.Error(p, $"must be at least 1, got {n}");
        },
    };

    /// <summary>
    /// A given ingredient array replaces the two default ingredients instead of adding to them, so
    /// an empty array leaves a recipe with none. Errors inside it carry the position, as in
    /// "ingredient[1].quantity".
    /// </summary>
    private static readonly Dictionary<string, Field<CraftData>> CraftFields = new()
    {
        ["itemName"] = (r, v, e, p) => r.itemName = v.Text(e, p),
        ["ingredient"] = (r, v, e, p) =>
        {
            v.Fields.Array(e, p);
            var list = new List<Ingredients>();
            foreach (var x in e.EnumerateArray()) list.Add(ReadRecord(v.Fields, x, $"{p}[{list.Count}]", IngredientFields));
            r.ingredient = list;
        },
        ["gotItem"] = (r, v, e, p) => r.gotItem = ReadRecord(v.Fields, e, p, IngredientFields),
    };
}
