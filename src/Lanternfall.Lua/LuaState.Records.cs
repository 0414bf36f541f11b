/*
 * Describes the registered classes from the builders that DefineClass stored with them, without
 * asking Lua. DescribeClasses turns each builder's members into records, joining a getter and its
 * setter into one field, and takes base names from the links LinkBases made.
 */
using Lanternfall.Lua.Binding;

namespace Lanternfall.Lua;

// What the registrations gave scripts, read back for the reference and the editor definitions.
public sealed partial class LuaState
{
    /// <summary>
    /// Every class, library and enumeration registered so far, in registration order, with its members as
    /// their registrations list them. Bases are known once <see cref="LuaRegistrar.Finish"/> has run.
    /// </summary>
    public IReadOnlyList<LuaClassRecord> DescribeClasses()
    {
        CheckThread();
        var list = new List<LuaClassRecord>(classes.Count);
        foreach (var info in classes)
        {
            var b = info.Builder;
            if (b is null)
            {
                continue;
            }

            var members = new List<LuaMemberRecord>();
            // Position in members of each getter's record. The bool is true for static ones, so an
            // instance and a static field of the same name stay apart.
            var fields = new Dictionary<(bool, string), int>();
            foreach (var m in b.Members)
            {
                var fast = m.FastKinds is not null;
                // Without overloads the member itself supplies the one signature, so sigs is never
                // empty and sigs[0] below is valid.
                var sigs = m.Overloads is { Length: > 0 } o
                    ? o.Select(x => LuaSignatureRecord.From(x.Min, x.Max, x.Description, x.Function)).ToArray()
                    : [LuaSignatureRecord.From(m.Min, m.Max, m.Description, m.Function)];
                switch (m.Kind)
                {
                    case MemberKind.Getter or MemberKind.StaticGetter:
                        fields[(m.Kind == MemberKind.StaticGetter, m.Name)] = members.Count;
                        members.Add(new LuaMemberRecord(
                            m.Kind == MemberKind.Getter ? LuaMemberRecordKind.Field : LuaMemberRecordKind.StaticField, m.Name, false, sigs, fast));
                        break;
                    case MemberKind.Setter or MemberKind.StaticSetter:
                        // A setter adds no record of its own: it completes the field of a getter
                        // listed before it.
                        if (fields.TryGetValue((m.Kind == MemberKind.StaticSetter, m.Name), out var at))
                        {
                            // The with expression makes a changed copy, so it has to be written
                            // back to the list.
                            members[at] = members[at] with { Writable = true, Setter = sigs[0] };
                        }

                        break;
                    case MemberKind.Method:
                        members.Add(new LuaMemberRecord(LuaMemberRecordKind.Method, m.Name, false, sigs, fast));
                        break;
                    case MemberKind.Static:
                        members.Add(new LuaMemberRecord(
                            m.Rule == CountRule.Constructor ? LuaMemberRecordKind.Constructor : LuaMemberRecordKind.Function, m.Name, false, sigs, fast));
                        break;
                    default:
                        // Covers the kinds that DefineClass writes under fixed keys such as
                        // tostring and len.
                        members.Add(new LuaMemberRecord(LuaMemberRecordKind.Operator, m.Name, false, sigs, false));
                        break;
                }
            }

            // baseName stays null for a class that has not been linked to a base.
            linkedBases.TryGetValue(info.Name, out var baseName);
            // The same test as in DefineClass, so the record agrees with the eq flag Lua received
            // as long as the host's delegate answers alike.
            var equality = b.HasEquality || (b.Type is not null && Options.HasEquality?.Invoke(b.Type) == true);
            list.Add(new LuaClassRecord(
                b.Name, b.Type ?? b.EnumType, b.EnumType is not null, b.Global, baseName, equality && b.Type is not null, members, b.Constants.ToArray()));
        }

        return list;
    }
}
