/*
 * Turns the C# signature of a registered Lua entry into the source text of a small class that
 * reads the Lua arguments, calls the delegate and pushes the result. Build walks the parameters
 * once, taking a reading expression from Arg and a script-side type name from LuaType, then gets
 * the result statement from Push and the delegate type from NaturalType. Arg, Push and LuaType
 * each classify a type by their own ordered tests, so support for a new type has to be added to
 * each one it concerns. When Arg or Push returns null for an unsupported type, Build reports it
 * through site.Fail and returns null itself. A finished thunk is immutable and carries a
 * placeholder for its number, which Write and FnTypeOf fill in.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Lanternfall.Lua.Generator;

/// <summary>
/// The generated thunk of one lambda: the statements reading each argument by its C# type, the call and the
/// push of the result, the accepted counts, and the fast path signature when every type allows it.
/// </summary>
internal sealed class Thunk
{
    /// <summary>
    /// Compared with the number of letters in the fast signature. The object and a LuaState
    /// parameter add no letter, so a method with an object and four numbers still fits.
    /// </summary>
    private const int MaxFastArgs = 4;

    /// <summary>
    /// Writes names with global:: so that generated code does not depend on using directives, and
    /// keeps the "?" of nullable references. Because of that "?", code that compares names or
    /// builds type arguments strips the annotation first.
    /// </summary>
    private static readonly SymbolDisplayFormat Fq = SymbolDisplayFormat.FullyQualifiedFormat
        .AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    private Thunk(string kind, string code, string fnType, int min, int max, string? fastKinds, string fastResult, string description)
    {
        Description = description;
        Kind = kind;
        Code = code;
        FnType = fnType;
        Min = min;
        Max = max;
        FastKinds = fastKinds;
        FastResult = fastResult;
    }

    public string Kind { get; }

    /// <summary>The delegate and thunk class, with NN standing for the thunk's number.</summary>
    public string Code { get; }

    /// <summary>
    /// The delegate type the thunk calls, with NN standing for the thunk's number: the entry's own natural type
    /// (Func or Action) where it has one, so that registration takes the delegate as it is; the thunk's own
    /// delegate otherwise (default values, params, spans), which registration has to make by reflection.
    /// </summary>
    public string FnType { get; }

    /// <summary>
    /// The fewest Lua arguments accepted. The object counts as one; a LuaState parameter, defaulted
    /// parameters and a gathered parameter do not count.
    /// </summary>
    public int Min { get; }

    /// <summary>
    /// The most Lua arguments accepted: Min plus the defaulted parameters, or int.MaxValue when the
    /// last parameter gathers the rest.
    /// </summary>
    public int Max { get; }

    /// <summary>
    /// One letter per Lua argument after the object: b for booleans, n for numbers and
    /// enumerations, s for strings, o for objects. Null means there is no fast path, while an empty
    /// string means a fast path without such arguments.
    /// </summary>
    public string? FastKinds { get; }

    /// <summary>
    /// The letter of the result on the fast path, or empty when nothing is returned. It is also
    /// empty when there is no fast path, so FastKinds has to be checked first.
    /// </summary>
    public string FastResult { get; }

    /// <summary>
    /// What the reference and the editor definitions say of the entry: its Lua parameters (name, type, default),
    /// its result type and the documentation id of the C# member it calls, in the layout LuaMemberRecord reads.
    /// </summary>
    public string Description { get; }

    /// <summary>
    /// Description contains control characters and may contain quotes from string defaults, so it
    /// has to be escaped before it is placed in generated source.
    /// </summary>
    public string DescriptionLiteral => SymbolDisplay.FormatLiteral(Description, true);

    /// <summary>
    /// Plain quotes are enough here, because the string is built only from the letters Arg hands
    /// out.
    /// </summary>
    public string FastKindsLiteral => FastKinds is null ? "null" : "\"" + FastKinds + "\"";

    /// <summary>
    /// The id must be the one given to FnTypeOf, since FnType may name the delegate nested in this
    /// very class.
    /// </summary>
    public void Write(StringBuilder sb, int id) => sb.Append(Code.Replace("LuaThunkNN", "LuaThunk" + id.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The delegate type the thunk numbered <paramref name="id"/> calls.</summary>
    public string FnTypeOf(int id) => FnType.Replace("LuaThunkNN", "LuaThunk" + id.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Code still holds the placeholder, so two entries of the same shape compare equal whatever
    /// number they are given later. Description takes part too, so entries that differ only in a
    /// parameter name or documentation id stay distinct.
    /// </summary>
    public override bool Equals(object? obj) => obj is Thunk t && t.Kind == Kind && t.Code == Code && t.Min == Min && t.Max == Max
        && t.FastKinds == FastKinds && t.FastResult == FastResult && t.Description == Description && t.FnType == FnType;

    /// <summary>
    /// Equal thunks have equal Code, so hashing Code alone agrees with Equals; thunks that differ
    /// only in the other values merely share a bucket.
    /// </summary>
    public override int GetHashCode() => Code.GetHashCode();

    /// <summary>
    /// Builds the thunk, or returns null when the signature cannot be supported. With self set, the
    /// first parameter is the object and takes Lua index 1. For example, (Unit u, int n, string s =
    /// "x") reads n at index 2 and s at index 3, which gives Min 2 and Max 3.
    /// </summary>
    public static Thunk? Build(LuaBindingGenerator.Site site, IMethodSymbol? fn, string kind, bool self, Location where, string? docId = null)
    {
        // This is the one null result that Build does not report through site.Fail.
        if (fn is null)
        {
            return null;
        }

        var ps = fn.Parameters;
        if (ps.Any(p => HasTypeParameter(p.Type)) || HasTypeParameter(fn.ReturnType))
        {
            site.Fail(where, "A typed Lua entry cannot use type parameters: its thunk is generated for one type; register each type in its own entry.");
            return null;
        }

        var reads = new List<string>();
        var names = new List<string>();
        var described = new List<string>();
        var fast = new StringBuilder();
        // Other kinds start without a fast path. From here on the flag is only ever cleared, so a
        // single unsuitable parameter or result settles it.
        var fastOk = kind is "Method" or "Function" or "Getter" or "Setter";
        // Lua arguments count from 1. This index runs apart from k, because a LuaState parameter
        // has a place in the C# call but none among the Lua arguments.
        var luaIndex = 1;
        var required = 0;
        var optional = 0;
        var gathers = false;
        // Problems with ordinary parameters clear this flag instead of returning, so that one pass
        // can report several of them.
        var ok = true;
        for (var k = 0; k < ps.Length; k++)
        {
            var p = ps[k];
            var local = "a" + k.ToString(CultureInfo.InvariantCulture);
            names.Add(local);
            var t = p.Type;
            var typeName = t.ToDisplayString(Fq);
            // The state comes from the call itself, so this parameter leaves luaIndex, the counts
            // and the description untouched.
            if (typeName == "global::Lanternfall.Lua.LuaState")
            {
                reads.Add($"var {local} = c.State;");
                continue;
            }

            if (self && k == 0)
            {
                // The annotation is stripped because the name becomes a type argument: both Unit
                // and Unit? read as c.Self<global::Game.Unit>().
                if (t.IsReferenceType)
                {
                    reads.Add($"var {local} = c.Self<{t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Fq)}>();");
                }
                else if (t.TypeKind == TypeKind.Struct && t.OriginalDefinition.SpecialType != SpecialType.System_Nullable_T)
                {
                    // A value registered as a class: Lua holds a boxed copy.
                    reads.Add($"var {local} = c.SelfValue<{typeName}>();");
                }
                else
                {
                    site.Fail(where, $"The object of a typed Lua entry must be a class or a struct, not {t.ToDisplayString()}.");
                    return null;
                }

                luaIndex++;
                required++;
                continue;
            }

            var i = luaIndex.ToString(CultureInfo.InvariantCulture);
            // The gathered parameter adds nothing to required, so a call may leave it empty; it
            // lifts Max instead.
            if (p.IsParams)
            {
                if (t is IArrayTypeSymbol { ElementType: var el } && el.SpecialType == SpecialType.System_Object)
                {
                    reads.Add($"var {local} = c.Rest({i});");
                }
                else if (t is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_String })
                {
                    reads.Add($"var {local} = c.RestStrings({i});");
                }
                else
                {
                    site.Fail(where, $"A gathered parameter of a typed Lua entry is params object?[] or params string[], not {t.ToDisplayString()}.");
                    ok = false;
                }

                gathers = true;
                fastOk = false;
                luaIndex++;
                described.Add(Param("..." + p.Name, LuaType(((IArrayTypeSymbol)t).ElementType), null));
                continue;
            }

            // The fast letter comes back null for a type that can be read but has no place in the
            // fast signature, which is different from a null read.
            var read = Arg(t, i, local, out var fastKind, out var pre);
            if (read is null)
            {
                site.Fail(where, $"Parameter {p.Name} of type {t.ToDisplayString()} cannot be read from Lua by a typed entry; write this member as a LuaWrapFunction.");
                ok = false;
                continue;
            }

            if (fastKind is null)
            {
                fastOk = false;
            }
            else
            {
                fast.Append(fastKind);
            }

            described.Add(Param(p.Name, LuaType(t), p.HasExplicitDefaultValue ? LuaDefault(p.ExplicitDefaultValue) : null));
            if (p.HasExplicitDefaultValue)
            {
                var def = Literal(t, p.ExplicitDefaultValue);
                reads.Add($"{typeName} {local};");
                // The choice rests on the argument count and not on a nil test, so a nil within
                // the count goes through the read. For an int with default 5 at index 2 this
                // gives: if (c.Count >= 2) { a1 = c.CheckInt(2); } else { a1 = (int)(5); }.
                // Statements from pre stay inside the braces, so they run only when the argument
                // is there.
                reads.Add($"if (c.Count >= {i}) {{ {pre}{local} = {read}; }} else {{ {local} = {def}; }}");
                optional++;
                fastOk = false;
            }
            else
            {
                // Min and Max describe a required prefix followed by optional arguments. A
                // required parameter after an optional one would let a call satisfy Min and still
                // lack it.
                if (optional > 0)
                {
                    site.Fail(where, $"Parameter {p.Name} without a default follows one with a default.");
                    ok = false;
                }

                reads.Add($"{pre}var {local} = {read};");
                required++;
            }

            luaIndex++;
        }

        if (!ok)
        {
            return null;
        }

        var call = "f(" + string.Join(", ", names) + ")";
        string tail;
        string? fastResult = "";
        var ret = fn.ReturnType;
        // A setter's value is dropped even if its lambda returns one, as an assignment expression
        // does. Push is not asked in that case, so fastResult stays empty rather than null and the
        // fast path remains open.
        if (fn.ReturnsVoid || kind is "Setter" or "StaticSetter")
        {
            tail = $"{call}; return 0;";
        }
        else
        {
            var push = Push(ret, "r", out fastResult);
            if (push is null)
            {
                site.Fail(where, $"A result of type {ret.ToDisplayString()} cannot be given to Lua by a typed entry; write this member as a LuaWrapFunction.");
                return null;
            }

            tail = $"var r = {call}; {push}";
        }

        // A null here means Push accepted the type but has no fast letter for it, as with string
        // and long.
        if (fastResult is null || fast.Length > MaxFastArgs)
        {
            fastOk = false;
        }

        var retName = fn.ReturnsVoid ? "void" : ret.ToDisplayString(Fq);
        // Defaults are left out of the declaration because the generated call passes every
        // parameter explicitly.
        var decl = string.Join(", ", ps.Select((p, k) => (p.IsParams ? "params " : "") + p.Type.ToDisplayString(Fq) + " a" + k.ToString(CultureInfo.InvariantCulture)));
        // The fallback names the delegate nested in the thunk class. That delegate is emitted in
        // either case, but the constructor takes it only when there is no Func or Action type.
        var fnType = NaturalType(fn) ?? "LuaThunkNN.Fn";
        var sb = new StringBuilder();
        sb.AppendLine($"    file sealed class LuaThunkNN({fnType} f)");
        sb.AppendLine("    {");
        sb.AppendLine($"        public delegate {retName} Fn({decl});");
        sb.AppendLine();
        sb.AppendLine("        public int Call(global::Lanternfall.Lua.LuaCall c)");
        sb.AppendLine("        {");
        foreach (var r in reads)
        {
            sb.Append("            ").AppendLine(r);
        }

        sb.Append("            ").AppendLine(tail);
        sb.AppendLine("        }");
        sb.AppendLine("    }");
        sb.AppendLine();
        var max = gathers ? int.MaxValue : required + optional;
        var result = fn.ReturnsVoid || kind is "Setter" or "StaticSetter" ? "" : LuaType(ret);
        // Three fields are always present: parameters, result and documentation id. The object and
        // the state are not among the parameters, since scripts do not list them as such.
        var description = string.Join(FieldSeparator, string.Join(ParamSeparator, described), result, docId ?? "");
        return new Thunk(kind, sb.ToString(), fnType, required, max, fastOk ? fast.ToString() : null, fastOk ? fastResult! : "", description);
    }

    // The Func or Action type a lambda or method group with this signature has by itself, or null when its
    // natural type is one the compiler makes up (default values, params, by-reference or span parameters).
    private static string? NaturalType(IMethodSymbol fn)
    {
        var ps = fn.Parameters;
        // Func and Action exist for at most sixteen parameters; a longer signature falls back to
        // the thunk's own delegate.
        if (ps.Length > 16 || ps.Any(static p => p.IsParams || p.HasExplicitDefaultValue || p.RefKind != RefKind.None || !Nameable(p.Type))
            || fn.ReturnsByRef || fn.ReturnsByRefReadonly || (!fn.ReturnsVoid && !Nameable(fn.ReturnType)))
        {
            return null;
        }

        var args = ps.Select(static p => p.Type.ToDisplayString(Fq)).ToList();
        if (fn.ReturnsVoid)
        {
            return args.Count == 0 ? "global::System.Action" : "global::System.Action<" + string.Join(", ", args) + ">";
        }

        args.Add(fn.ReturnType.ToDisplayString(Fq));
        return "global::System.Func<" + string.Join(", ", args) + ">";
    }

    /// <summary>
    /// Tells whether a type may stand as a type argument of Func or Action.
    /// ReadOnlySpan&lt;byte&gt; may not, being a ref-like type, so an entry using it gets its own
    /// delegate.
    /// </summary>
    private static bool Nameable(ITypeSymbol t) => !t.IsRefLikeType && t.TypeKind is not (TypeKind.Pointer or TypeKind.FunctionPointer) && t.SpecialType != SpecialType.System_Void;

    // The expression reading Lua argument i as type t (statements needed first in pre); null when unsupported.
    private static string? Arg(ITypeSymbol t, string i, string local, out string? fastKind, out string pre)
    {
        pre = "";
        fastKind = null;
        // Only an explicit "?" counts. A reference type from code without nullable annotations is
        // treated as not accepting nil.
        var nullable = t.NullableAnnotation == NullableAnnotation.Annotated;
        if (t is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } n)
        {
            // The inner fast letter is discarded, so a nullable value always rules out the fast
            // path. An inner read that needs a statement first is refused, because that statement
            // would run ahead of the nil test; a nullable colour is therefore unsupported. An int?
            // at index 2 becomes: c.IsNil(2) ? default(int?) : c.CheckInt(2).
            var inner = Arg(n.TypeArguments[0], i, local, out _, out var innerPre);
            if (inner is null || innerPre.Length > 0)
            {
                return null;
            }

            return $"c.IsNil({i}) ? default({t.ToDisplayString(Fq)}) : {inner}";
        }

        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean:
                fastKind = "b";
                return $"c.CheckBool({i})";
            case SpecialType.System_Int32:
                fastKind = "n";
                return $"c.CheckInt({i})";
            case SpecialType.System_Int16:
                fastKind = "n";
                return $"c.CheckShort({i})";
            case SpecialType.System_Byte:
                fastKind = "n";
                return $"c.CheckByte({i})";
            case SpecialType.System_Int64:
                fastKind = "n";
                return $"c.CheckLong({i})";
            case SpecialType.System_UInt64:
                fastKind = "n";
                return $"c.CheckULong({i})";
            case SpecialType.System_Single:
                fastKind = "n";
                return $"c.CheckFloat({i})";
            case SpecialType.System_Double:
                fastKind = "n";
                return $"c.CheckNumber({i})";
            case SpecialType.System_String:
                // A string that may be nil has no letter, so a single string? parameter takes the
                // entry off the fast path.
                fastKind = nullable ? null : "s";
                return nullable ? $"c.OptString({i})" : $"c.CheckString({i})";
            case SpecialType.System_Object:
                return $"c.Value({i})";
        }

        var name = t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Fq);
        if (t.TypeKind == TypeKind.Enum)
        {
            fastKind = "n";
            return $"c.CheckEnum<{name}>({i})";
        }

        switch (name)
        {
            // Nil becomes the default LuaBytes, and Push turns a LuaBytes whose IsNil is true back
            // into nil.
            case "global::Lanternfall.Lua.LuaBytes":
                return $"c.IsNil({i}) ? default : new global::Lanternfall.Lua.LuaBytes(c.CheckByteSpan({i}))";
            case "global::System.ReadOnlySpan<byte>":
                return $"c.CheckByteSpan({i})";
            case "global::System.Numerics.Vector2":
                return $"c.CheckVector2({i})";
            case "global::System.Numerics.Vector3":
                return $"c.CheckVector3({i})";
            case "global::System.Numerics.Vector4":
                return $"c.CheckVector4({i})";
            case "global::Lanternfall.Lua.LuaFunction":
                // For a parameter that does not allow null, a null from the check is turned into
                // an argument error, so the delegate never receives it.
                return nullable ? $"c.CheckFunction({i})" : $"c.CheckFunction({i}) ?? throw c.ArgError({i}, \"function\")";
            case "global::Lanternfall.Lua.LuaTable":
                return nullable ? $"c.CheckTable({i})" : $"c.CheckTable({i}) ?? throw c.ArgError({i}, \"table\")";
        }

        if (t is IArrayTypeSymbol arr)
        {
            if (arr.ElementType.SpecialType == SpecialType.System_Byte)
            {
                return nullable ? $"c.IsNil({i}) ? null : c.CheckBytes({i})" : $"c.CheckBytes({i})";
            }

            if (arr.ElementType.SpecialType == SpecialType.System_Object)
            {
                return nullable ? $"c.CheckArray({i})" : $"c.CheckArray({i}) ?? throw c.ArgError({i}, \"table\")";
            }

            if (arr.ElementType.IsReferenceType && arr.ElementType.SpecialType == SpecialType.None)
            {
                var el = arr.ElementType.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Fq);
                return nullable ? $"c.CheckObjectArray<{el}>({i})" : $"c.CheckObjectArray<{el}>({i}) ?? throw c.ArgError({i}, \"table\")";
            }

            // Other element types, such as int or string, are refused as plain arrays. Strings can
            // still be gathered through params string[], which Build handles before it calls Arg.
            return null;
        }

        if (IsColor(t))
        {
            // The four components are needed from a single check, so it is kept in a local named
            // after the argument: a1 gives a1c, which cannot clash with the other argument names.
            pre = $"var {local}c = c.CheckColor({i}); ";
            return $"new {name}({local}c.X, {local}c.Y, {local}c.Z, {local}c.W)";
        }

        // Classes with a reading of their own, such as LuaTable, have to be matched above, or they
        // would be read as plain objects. Delegates are neither classes nor interfaces here and
        // end up unsupported.
        if (t.IsReferenceType && t.TypeKind is TypeKind.Class or TypeKind.Interface)
        {
            fastKind = "o";
            return nullable ? $"c.CheckObject<{name}>({i})" : $"c.CheckRequiredObject<{name}>({i})";
        }

        return null;
    }

    // The statement pushing value v of type t and returning the count; null when unsupported.
    private static string? Push(ITypeSymbol t, string v, out string? fastResult)
    {
        fastResult = null;
        if (t is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } n)
        {
            // The unwrapped value gets a longer name so that both can live in one method body. For
            // int? the result is: if (r is not { } rv) { return c.PushNil(); } return c.Push(rv);
            var inner = Push(n.TypeArguments[0], v + "v", out _);
            return inner is null ? null : $"if ({v} is not {{ }} {v}v) {{ return c.PushNil(); }} {inner}";
        }

        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean:
                fastResult = "b";
                return $"return c.Push({v});";
            case SpecialType.System_Int32:
            case SpecialType.System_Double:
                fastResult = "n";
                return $"return c.Push({v});";
            case SpecialType.System_Single:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
            case SpecialType.System_UInt32:
                fastResult = "n";
                // Each of these types fits in a double without loss, so the cast changes no value.
                // The 64-bit integers do not, and are pushed uncast below.
                return $"return c.Push((double){v});";
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
            case SpecialType.System_String:
                return $"return c.Push({v});";
            case SpecialType.System_Object:
                return $"return c.PushValue({v});";
        }

        if (t.TypeKind == TypeKind.Enum)
        {
            fastResult = "n";
            return $"return c.PushEnum({v});";
        }

        var name = t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Fq);
        switch (name)
        {
            case "global::Lanternfall.Lua.LuaBytes":
                return $"return {v}.IsNil ? c.PushNil() : c.PushBytes({v}.Span);";
            case "global::System.ReadOnlySpan<byte>":
                return $"return c.PushBytes({v});";
            case "global::System.Numerics.Vector2":
            case "global::System.Numerics.Vector3":
            case "global::System.Numerics.Vector4":
                return $"return c.Push({v});";
        }

        // This has to come before the general reference case, which would push a Lua reference as
        // an ordinary C# object.
        if (IsLuaRef(t))
        {
            return $"return c.Push((global::Lanternfall.Lua.LuaRef?){v});";
        }

        // Byte arrays are taken out before the general array case below, which would otherwise
        // claim them.
        if (t is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte })
        {
            return $"return c.PushByteArray({v});";
        }

        if (t is IArrayTypeSymbol || ListElement(t) is not null)
        {
            return $"return c.PushArray({v});";
        }

        if (IsColor(t))
        {
            return $"return c.PushColor({v}.R, {v}.G, {v}.B, {v}.A);";
        }

        if (t.IsReferenceType)
        {
            return $"return c.PushObject({v});";
        }

        // Reached by structs without a case above. Such a struct can be the object of an entry but
        // not its result.
        return null;
    }

    /// <summary>
    /// Each separator belongs to one level: fields of the description, parameters within the first
    /// field, parts within a parameter. They must stay different from one another and in step with
    /// the reader of the layout.
    /// </summary>
    private const string FieldSeparator = "\u001e";
    private const string ParamSeparator = "\u001d";
    private const string PartSeparator = "\u001f";

    /// <summary>
    /// Always gives four parts. The last is "=" when a default exists, so a reader need not infer
    /// that from the text of the third: an int count with default 5 has the parts count, integer, 5
    /// and =, while without a default the last two are empty.
    /// </summary>
    private static string Param(string name, string type, string? def) => name + PartSeparator + type + PartSeparator + (def ?? "") + PartSeparator + (def is null ? "" : "=");

    // The type as scripts see it: Lua's words for values, "@" and the C# name for classes, structs and
    // enumerations (the reference turns them into Lua class names), "?" when nil is allowed, "[]" for tables.
    internal static string LuaType(ITypeSymbol t)
    {
        if (t is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } n)
        {
            return LuaType(n.TypeArguments[0]) + "?";
        }

        // Value types never get the mark here, as int? was already handled above and gives
        // "integer?".
        var q = t.IsReferenceType && t.NullableAnnotation == NullableAnnotation.Annotated ? "?" : "";
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean:
                return "boolean";
            case SpecialType.System_Int32:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
                return "integer";
            case SpecialType.System_Single:
            case SpecialType.System_Double:
                return "number";
            case SpecialType.System_String:
                return "string" + q;
            case SpecialType.System_Object:
                return "any";
        }

        switch (t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString())
        {
            case "Lanternfall.Lua.LuaBytes":
                // The mark is fixed, because Arg accepts nil for this struct without any
                // annotation.
                return "string?";
            case "System.ReadOnlySpan<byte>":
                return "string";
            case "System.Numerics.Vector2":
                return "Vector2";
            case "System.Numerics.Vector3":
                return "Vector3";
            case "System.Numerics.Vector4":
                return "Vector4";
            case "Lanternfall.Lua.LuaFunction":
                return "function" + q;
            case "Lanternfall.Lua.LuaTable":
                return "table" + q;
        }

        if (IsLuaRef(t))
        {
            return "any";
        }

        if (t is IArrayTypeSymbol arr)
        {
            // The element's own "?" is dropped and only the array's is kept, so a nullable array
            // of string? reads "string[]?".
            return arr.ElementType.SpecialType == SpecialType.System_Byte ? "@bytes" + q : LuaType(arr.ElementType).TrimEnd('?') + "[]" + q;
        }

        if (ListElement(t) is { } el)
        {
            return LuaType(el).TrimEnd('?') + "[]" + q;
        }

        if (IsColor(t))
        {
            return "Color";
        }

        return "@" + t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString() + q;
    }

    /// <summary>
    /// Text for the description only; Literal writes the C# form. An enumeration default arrives
    /// from Roslyn as its underlying number and is described by that number.
    /// </summary>
    private static string LuaDefault(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        string s => SymbolDisplay.FormatLiteral(s, true),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? "nil",
    };

    /// <summary>
    /// Looks through arrays, type arguments and containing types, so T[], List&lt;T&gt; and a class
    /// nested in Outer&lt;T&gt; are all found.
    /// </summary>
    private static bool HasTypeParameter(ITypeSymbol t) => t switch
    {
        ITypeParameterSymbol => true,
        IArrayTypeSymbol a => HasTypeParameter(a.ElementType),
        INamedTypeSymbol n => n.TypeArguments.Any(HasTypeParameter) || (n.ContainingType is { } c && HasTypeParameter(c)),
        _ => false,
    };

    /// <summary>
    /// Walks up the base classes, so types derived from LuaRef count as well.
    /// </summary>
    private static bool IsLuaRef(ITypeSymbol t)
    {
        for (var b = t; b is not null; b = b.BaseType)
        {
            if (b.ToDisplayString() == "Lanternfall.Lua.LuaRef")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Matches these two definitions exactly. A class derived from List&lt;T&gt;, or another
    /// collection interface, gives null and is treated as an ordinary type.
    /// </summary>
    private static ITypeSymbol? ListElement(ITypeSymbol t)
    {
        if (t is INamedTypeSymbol { IsGenericType: true } nt && nt.OriginalDefinition.ToDisplayString() is "System.Collections.Generic.IReadOnlyList<T>" or "System.Collections.Generic.List<T>")
        {
            return nt.TypeArguments[0];
        }

        return null;
    }

    // A colour: a struct with float R, G, B, A and a constructor taking the four; {r, g, b, a} in Lua.
    private static bool IsColor(ITypeSymbol t)
    {
        // The name alone is compared, without the namespace, so the shape tests below are what
        // tells a usable colour from another struct called Color.
        if (t is not INamedTypeSymbol { TypeKind: TypeKind.Struct } s || s.Name != "Color")
        {
            return false;
        }

        bool Has(string n) => s.GetMembers(n).Any(m => m is IFieldSymbol { Type.SpecialType: SpecialType.System_Single } or IPropertySymbol { Type.SpecialType: SpecialType.System_Single });
        // Only the number and type of the constructor's parameters are checked, not their names.
        // The generated code passes red, green, blue and alpha by position.
        return Has("R") && Has("G") && Has("B") && Has("A")
            && s.InstanceConstructors.Any(c => c.Parameters.Length == 4 && c.Parameters.All(p => p.Type.SpecialType == SpecialType.System_Single));
    }

    private static string Literal(ITypeSymbol t, object? value)
    {
        var name = t.ToDisplayString(Fq);
        switch (value)
        {
            // Roslyn gives null both for a null default and for the default of a struct, and
            // default(T) is valid C# for either.
            case null:
                return $"default({name})";
            case bool b:
                return b ? "true" : "false";
            case string s:
                return SymbolDisplay.FormatLiteral(s, true);
            case float f:
                return f.ToString("R", CultureInfo.InvariantCulture) + "f";
            case double d:
                return d.ToString("R", CultureInfo.InvariantCulture) + "d";
            default:
                // The cast turns the underlying number of an enumeration back into its type, as in
                // (global::Game.Side)(2). The parentheses around the number matter for negative
                // values, which C# could otherwise parse as a subtraction.
                return $"({name})({System.Convert.ToString(value, CultureInfo.InvariantCulture)})";
        }
    }
}
