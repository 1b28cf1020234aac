using System.Numerics;
using System.Reflection;
using Orrowin.objects;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.objects;

/// <summary>
/// The object record's field lists kept in step with its fields: a field added to the record and forgotten in the
/// reset or in the held parts fails here by name.
/// </summary>
public sealed class ObjectRecordFieldsTests
{
    // Written from the live object at every save, so the held parts do not carry them.
    private static readonly HashSet<string> s_fromTheLiveObject =
    [
        nameof(SaveData_DrawnObject.m_guid), nameof(SaveData_DrawnObject.m_prefabName),
        nameof(SaveData_DrawnObject.m_exists_position), nameof(SaveData_DrawnObject.m_position),
        nameof(SaveData_DrawnObject.m_exists_tapsLeft), nameof(SaveData_DrawnObject.m_tapsLeft), nameof(SaveData_DrawnObject.m_startingTaps),
        nameof(SaveData_DrawnObject.m_exists_harvestCharges), nameof(SaveData_DrawnObject.m_harvestChargesLeft),
        nameof(SaveData_DrawnObject.m_startingHarvestCharges), nameof(SaveData_DrawnObject.m_exists_deathTimer),
        nameof(SaveData_DrawnObject.m_deathTimerData), nameof(SaveData_DrawnObject.m_hp), nameof(SaveData_DrawnObject.m_isBeingCarried),
        nameof(SaveData_DrawnObject.m_wasDeadWhenSaved), nameof(SaveData_DrawnObject.m_widthInTiles), nameof(SaveData_DrawnObject.m_heightInTiles),
        nameof(SaveData_DrawnObject.m_requiresCellPlacement), nameof(SaveData_DrawnObject.Inactivation),
        // The pool's own mark, never a part.
        nameof(SaveData_DrawnObject.IsPrevention),
    ];

    private static IEnumerable<FieldInfo> Fields() =>
        typeof(SaveData_DrawnObject).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.Name.StartsWith('<') && f.Name != "_definition");

    // A value unlike the field's value in a new record.
    private static object Unlike(FieldInfo field, object? fresh) => field.FieldType switch
    {
        Type t when t == typeof(bool) => !(bool)fresh!,
        Type t when t == typeof(int) => 7,
        Type t when t == typeof(long) => 7L,
        Type t when t == typeof(ulong) => 7UL,
        Type t when t == typeof(float) => 7f,
        Type t when t == typeof(string) => "seven",
        Type t when t == typeof(Vector3) => new Vector3(1f, 2f, 3f),
        Type t when t.IsEnum => Enum.GetValues(t).Cast<object>().First(v => !v.Equals(fresh)),
        Type t => Activator.CreateInstance(t)!,
    };

    private static SaveData_DrawnObject Filled()
    {
        var fresh = new SaveData_DrawnObject();
        var record = new SaveData_DrawnObject();
        foreach (FieldInfo field in Fields())
        {
            if (field.Name != nameof(SaveData_DrawnObject.IsPrevention))
            {
                field.SetValue(record, Unlike(field, field.GetValue(fresh)));
            }
        }
        return record;
    }

    [Fact]
    public void The_reset_brings_every_field_back_to_a_new_records_value()
    {
        var fresh = new SaveData_DrawnObject();
        SaveData_DrawnObject record = Filled();
        record.ResetInstance();
        Assert.All(Fields(), f => Assert.True(Equals(f.GetValue(fresh), f.GetValue(record)), f.Name + " is not reset"));
    }

    [Fact]
    public void The_held_parts_carry_every_field_the_live_object_does_not_write()
    {
        var fresh = new SaveData_DrawnObject();
        SaveData_DrawnObject from = Filled();
        var to = new SaveData_DrawnObject();
        DrawnObject.CopyHeldParts(from, to);
        foreach (FieldInfo field in Fields())
        {
            object? copied = field.GetValue(to);
            if (s_fromTheLiveObject.Contains(field.Name))
            {
                Assert.True(Equals(field.GetValue(fresh), copied), field.Name + " is written from the live object but copied from the held parts");
            }
            else if (field.FieldType.IsClass && field.FieldType != typeof(string))
            {
                // A part record is copied, never shared: a reset of either side leaves the other whole.
                Assert.True(copied != null && !ReferenceEquals(copied, field.GetValue(from)), field.Name + " is not copied as its own record");
            }
            else
            {
                Assert.True(Equals(field.GetValue(from), copied), field.Name + " is not carried by the held parts");
            }
        }
    }
}
