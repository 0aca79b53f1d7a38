/*
 * Checks that kit records load from JSON, that omitted fields take defaults, and that bad input
 * raises a ContentException which locates the mistake. The first test reads the shipped file
 * through Load, while the others hand text to Parse along with a file name used for error reports.
 * The tests share no state.
 */
using Gallop.Game.Creatures;
using Gallop.Game.Track;

namespace Gallop.Game.Tests.Creatures;

public class KitRecordsTests
{
    [Fact]
    public void The_shipped_records_load_and_fill_the_scene_holders()
    {
        var k = KitRecords.Load(KitRecords.DefaultPath);
        // These values mirror the shipped file, so changing the entries read here means changing
        // this test too.
        Assert.Equal(3, k.usableItem.Count);
        Assert.Equal(30, k.usableItem[0].hpRecover);
        Assert.Equal(EqType.Armor, k.equipment[1].EquipmentType);
        Assert.Equal(20, k.equipment[1].statusResist!.poisonResist);
        Assert.Equal(whileAtk.WalkFree, k.skill[2].whileAttack);
        Assert.Equal(ItType.Equipment, k.craftingData[2].gotItem.itemType);
        var items = new ItemDataC();
        // FillIn accepts null for the holders a caller does not have; here just the item holder is
        // filled.
        k.FillIn(items, null, null, null);
        Assert.Equal("Riding Crop", items.equipment[0].itemName);
    }

    [Fact]
    public void Left_out_fields_keep_their_defaults()
    {
        // With an empty object in each list, the values checked below must come from defaults.
        var k = KitRecords.Parse("""{ "usableItem": [{}], "equipment": [{}], "skill": [{}], "craftingData": [{}] }""", "kit.json");
        var u = k.usableItem[0];
        Assert.Equal((10, 0, false, ""), (u.price, u.hpRecover, u.unusable, u.itemName));
        var e = k.equipment[0];
        Assert.Equal((true, 10, 5, EqType.Weapon, whileAtk.MeleeFwd, 0.18f, 0.12f, 3), (e.assignAllWeapon, e.price, e.attack, e.EquipmentType, e.whileAttack, e.attackSpeed, e.attackDelay, e.attackCombo.Count));
        var s = k.skill[0];
        Assert.Equal((10, 0.5f, 0.3f, whileAtk.Immobile), (s.manaCost, s.castTime, s.skillDelay, s.whileAttack));
        var c = k.craftingData[0];
        Assert.Equal((2, 1, 1), (c.ingredient.Count, c.gotItem.itemId, c.gotItem.quantity));
        Assert.Equal((1, 1), (new SkillSlot().unlockLevel, new SkillSlot().skPointUse));
    }

    /// <summary>
    /// The entry is the list name with a zero-based index, and the field is the path inside that
    /// entry: spriteColor [1, 2, 0] fails at spriteColor[1], the value 2. An unknown top-level name
    /// belongs to no entry, hence the null.
    /// </summary>
    [Theory]
    [InlineData("""{ "usableItem": [{ "price": "cheap" }] }""", "usableItem[0]", "price")]
    [InlineData("""{ "usableItem": [{}, { "hpRecovr": 3 }] }""", "usableItem[1]", "hpRecovr")]
    [InlineData("""{ "equipment": [{ "EquipmentType": "Helmet" }] }""", "equipment[0]", "EquipmentType")]
    [InlineData("""{ "equipment": [{ "statusResist": { "fireResist": 3 } }] }""", "equipment[0]", "statusResist.fireResist")]
    [InlineData("""{ "equipment": [{ "spriteColor": [1, 2, 0] }] }""", "equipment[0]", "spriteColor[1]")]
    [InlineData("""{ "craftingData": [{ "ingredient": [{ "quantity": 0 }] }] }""", "craftingData[0]", "ingredient[0].quantity")]
    [InlineData("""{ "skill": [{ "castTime": -1 }] }""", "skill[0]", "castTime")]
    [InlineData("""{ "player": [{ "description": { "textLine5": "" } }] }""", "player[0]", "description.textLine5")]
    [InlineData("""{ "skills": [] }""", null, "skills")]
    public void Bad_records_name_the_file_entry_and_field(string json, string? entry, string field)
    {
        var e = Assert.Throws<ContentException>(() => KitRecords.Parse(json, "kit.json"));
        Assert.Equal("kit.json", e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Damaged_json_is_refused_with_the_file_name()
    {
        // The text stops inside an open array, so the test asks for the file name and not for an
        // entry or field.
        var e = Assert.Throws<ContentException>(() => KitRecords.Parse("{ \"usableItem\": [", "kit.json"));
        Assert.Equal("kit.json", e.File);
    }
}
