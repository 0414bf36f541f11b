using Lanternfall.Lua.Binding;

namespace Lanternfall.Lua;

/// <summary>
/// The flat list of one class's Lua names. Argument counts include the object for methods and fields. A
/// member with one count reports a wrong count with the binding layer's own error; a member with a range
/// (trailing defaults, overloads by count, gathered values) reports "invalid arguments to method: Class.name";
/// <c>New</c> reports "invalid arguments to ctor method: Class.New".
/// </summary>
public sealed class LuaClassBuilder
{
    private readonly LuaRegistrar registrar;
    private readonly LuaState state;
    private readonly List<MemberDefinition> members = [];
    private readonly List<KeyValuePair<string, double>> constants = [];
    private Type? explicitBase;
    private bool equality;
    private bool ended;

    // Where the members of the last entry start, for MayCallLua().
    private int lastEntry = -1;

    internal LuaClassBuilder(LuaRegistrar registrar, LuaState state, string name, Type? type, bool global)
    {
        this.registrar = registrar;
        this.state = state;
        Name = name;
        Type = type;
        Global = global;
    }

    public string Name { get; }

    internal Type? Type { get; }

    internal bool Global { get; }

    internal IReadOnlyList<MemberDefinition> Members => members;

    internal IReadOnlyList<KeyValuePair<string, double>> Constants => constants;

    internal bool HasEquality => equality;

    internal Type? ExplicitBase => explicitBase;

    /// <summary>For an enumeration table: the C# enumeration it lists.</summary>
    internal Type? EnumType { get; set; }

    /// <summary>A static function called with a point on the class table, taking exactly <paramref name="args"/> arguments.</summary>
    public LuaClassBuilder Function(string name, LuaWrapFunction fn, int args) => Add(MemberKind.Static, name, fn, args, args, CountRule.Exact);

    /// <summary>A static function taking <paramref name="minArgs"/> to <paramref name="maxArgs"/> arguments.</summary>
    public LuaClassBuilder Function(string name, LuaWrapFunction fn, int minArgs, int maxArgs)
        => Add(MemberKind.Static, name, fn, minArgs, maxArgs, CountRule.Several);

    /// <summary>A static function whose arguments from <paramref name="minArgs"/> + 1 on are gathered by the wrap.</summary>
    public LuaClassBuilder FunctionVarArgs(string name, LuaWrapFunction fn, int minArgs)
        => Add(MemberKind.Static, name, fn, minArgs, int.MaxValue, CountRule.Several);

    /// <summary>A method called with a colon; <paramref name="args"/> counts the object.</summary>
    public LuaClassBuilder Method(string name, LuaWrapFunction fn, int args) => Add(MemberKind.Method, name, fn, args, args, CountRule.Exact);

    public LuaClassBuilder Method(string name, LuaWrapFunction fn, int minArgs, int maxArgs)
        => Add(MemberKind.Method, name, fn, minArgs, maxArgs, CountRule.Several);

    public LuaClassBuilder MethodVarArgs(string name, LuaWrapFunction fn, int minArgs)
        => Add(MemberKind.Method, name, fn, minArgs, int.MaxValue, CountRule.Several);

    /// <summary>
    /// A method whose arguments after the object are numbers and booleans only and whose result is none, a
    /// number or a boolean: called from Lua through LuaJIT's FFI, several times faster than the classic path.
    /// The wrap is the same <see cref="LuaWrapFunction"/>; in it only Self, Count, the Check* of numbers and
    /// booleans and Push of numbers and booleans are available. Calls with anything unexpected (another count,
    /// another type, no object) take the classic path and get its errors.
    /// </summary>
    public LuaClassBuilder FastMethod(string name, LuaWrapFunction fn, LuaFastResult result, params LuaFastArg[] args)
        => AddFast(MemberKind.Method, name, fn, result, args, 1);

    /// <summary>The same for a static function.</summary>
    public LuaClassBuilder FastFunction(string name, LuaWrapFunction fn, LuaFastResult result, params LuaFastArg[] args)
        => AddFast(MemberKind.Static, name, fn, result, args, 0);

    /// <summary><c>New</c>, for plain classes only (components are made by the engine).</summary>
    public LuaClassBuilder Constructor(LuaWrapFunction fn, int minArgs = 0, int maxArgs = 0)
        => Add(MemberKind.Static, "New", fn, minArgs, maxArgs, CountRule.Constructor);

    /// <summary>A field of objects: <paramref name="getter"/> gets (self); <paramref name="setter"/>, if any, gets (self, value).</summary>
    public LuaClassBuilder Field(string name, LuaWrapFunction getter, LuaWrapFunction? setter = null)
    {
        Add(MemberKind.Getter, name, getter, 1, 1, CountRule.Exact);
        return setter is null ? this : Add(MemberKind.Setter, name, setter, 2, 2, CountRule.Exact);
    }

    /// <summary>A field of the class table: <paramref name="getter"/> gets no argument, <paramref name="setter"/> gets (value).</summary>
    public LuaClassBuilder StaticField(string name, LuaWrapFunction getter, LuaWrapFunction? setter = null)
    {
        Add(MemberKind.StaticGetter, name, getter, 0, 0, CountRule.Exact);
        return setter is null ? this : Add(MemberKind.StaticSetter, name, setter, 1, 1, CountRule.Exact);
    }

    // ---- typed entries: the Lua binding generator swaps each call below for a generated thunk ----

    /// <summary>
    /// A method: <c>.Method("Find", static (Placement t, string name) =&gt; t.Find(name))</c>. The first parameter
    /// is the object; the others are checked by their C# types; trailing default values make them optional
    /// and a <c>params</c> array gathers the trailing values. Listing the same name again with other counts
    /// makes overloads by count.
    /// </summary>
    public LuaClassBuilder Method(string name, Delegate fn) => throw NotGenerated(name);

    /// <summary>A static function, typed as <see cref="Method(string, Delegate)"/> without the object.</summary>
    public LuaClassBuilder Function(string name, Delegate fn) => throw NotGenerated(name);

    /// <summary>A field: <c>.Field("x", static (T s) =&gt; s.X, static (T s, float v) =&gt; s.X = v)</c>.</summary>
    public LuaClassBuilder Field(string name, Delegate getter, Delegate? setter = null) => throw NotGenerated(name);

    /// <summary>A field of the class table: <c>.StaticField("x", static () =&gt; X, static (float v) =&gt; X = v)</c>.</summary>
    public LuaClassBuilder StaticField(string name, Delegate getter, Delegate? setter = null) => throw NotGenerated(name);

    /// <summary><c>New</c>: <c>.Constructor(static (byte[]? data = null) =&gt; new ByteBuffer(data))</c>.</summary>
    public LuaClassBuilder Constructor(Delegate fn) => throw NotGenerated("New");

    /// <summary>
    /// The entry listed just before takes the classic call path even where its types would allow the fast one:
    /// for members that call back into Lua (events, component callbacks), which the fast path cannot do.
    /// </summary>
    public LuaClassBuilder MayCallLua()
    {
        if (lastEntry < 0)
        {
            throw new InvalidOperationException($"MayCallLua() in {Name} follows no entry.");
        }

        for (var k = lastEntry; k < members.Count; k++)
        {
            members[k] = members[k] with { FastKinds = null, OptInFastKinds = null };
        }

        return this;
    }

    /// <summary>
    /// The entry listed just before, whose arguments include strings or objects, takes the fast call path as
    /// its numbers and booleans would: for hot members that never call back into Lua (not even through an
    /// event, a component callback or a selection change). Without it such members stay classic.
    /// </summary>
    public LuaClassBuilder Fast()
    {
        if (lastEntry < 0)
        {
            throw new InvalidOperationException($"Fast() in {Name} follows no entry.");
        }

        for (var k = lastEntry; k < members.Count; k++)
        {
            var m = members[k];
            if (m.FastKinds is null && m.OptInFastKinds is null)
            {
                throw new InvalidOperationException($"{Name}.{m.Name} cannot take the fast call path: its arguments or its result are not numbers, booleans, strings or objects.");
            }

            members[k] = m with { FastKinds = m.FastKinds ?? m.OptInFastKinds, OptInFastKinds = null };
        }

        return this;
    }

    /// <summary>
    /// Used by generated code only: one member with its thunk, accepted counts and, when its types allow it,
    /// its fast path signature ("n", "b", "s", "o" per argument after the object; result "", "n" or "b").
    /// Numbers and booleans take the fast path unless MayCallLua() follows; strings and objects only with Fast().
    /// </summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public LuaClassBuilder AddGenerated(LuaGeneratedKind kind, string name, LuaWrapFunction fn, int minArgs, int maxArgs, string? fastKinds, string fastResult, bool startsEntry, string? description = null)
    {
        var (memberKind, rule) = kind switch
        {
            LuaGeneratedKind.Method => (MemberKind.Method, CountRule.Several),
            LuaGeneratedKind.Function => (MemberKind.Static, CountRule.Several),
            LuaGeneratedKind.Getter => (MemberKind.Getter, CountRule.Exact),
            LuaGeneratedKind.Setter => (MemberKind.Setter, CountRule.Exact),
            LuaGeneratedKind.StaticGetter => (MemberKind.StaticGetter, CountRule.Exact),
            LuaGeneratedKind.StaticSetter => (MemberKind.StaticSetter, CountRule.Exact),
            LuaGeneratedKind.Constructor => (MemberKind.Static, CountRule.Constructor),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        if (kind == LuaGeneratedKind.Constructor)
        {
            name = "New";
        }

        var optIn = fastKinds is not null && (fastKinds.Contains('s') || fastKinds.Contains('o'));
        var at = AddAt(memberKind, name, fn, minArgs, maxArgs, rule, optIn ? null : fastKinds, fastResult, kind is LuaGeneratedKind.Method or LuaGeneratedKind.Function or LuaGeneratedKind.Constructor, description);
        if (optIn && members[at].Overloads is not { Length: > 1 })
        {
            members[at] = members[at] with { OptInFastKinds = fastKinds };
        }

        if (startsEntry)
        {
            lastEntry = at;
        }

        return this;
    }

    private InvalidOperationException NotGenerated(string member) => new(
        $"{Name}.{member}: this typed entry was not compiled by the Lua binding generator; reference Lanternfall.Lua.Generator as an analyzer in the project that registers it.");

    /// <summary>A fixed number on the class table.</summary>
    public LuaClassBuilder Constant(string name, double value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        constants.Add(new(name, value));
        return this;
    }

    /// <summary>__eq: the objects' own equality (a destroyed engine object equals another destroyed one).</summary>
    public LuaClassBuilder Equality()
    {
        equality = true;
        return this;
    }

    /// <summary>Replaces the default __tostring (the object's ToString()).</summary>
    public LuaClassBuilder ToStringWith(LuaWrapFunction fn) => Add(MemberKind.ToString, "__tostring", fn, 1, 2, CountRule.Exact);

    /// <summary>#obj.</summary>
    public LuaClassBuilder Length(LuaWrapFunction fn) => Add(MemberKind.Length, "__len", fn, 1, 2, CountRule.Exact);

    /// <summary>obj[number] read as (self, index) and written as (self, index, value).</summary>
    public LuaClassBuilder Indexer(LuaWrapFunction getter, LuaWrapFunction? setter = null)
    {
        Add(MemberKind.IndexGet, "[]", getter, 2, 2, CountRule.Exact);
        return setter is null ? this : Add(MemberKind.IndexSet, "[]", setter, 3, 3, CountRule.Exact);
    }

    /// <summary>Names the base class when it is not the nearest registered C# base type.</summary>
    public LuaClassBuilder Base<TBase>()
        where TBase : class
    {
        explicitBase = typeof(TBase);
        return this;
    }

    /// <summary>Registers the list into the state.</summary>
    public void End() => Define();

    internal ClassInfo Define()
    {
        if (ended)
        {
            throw new InvalidOperationException($"The class {Name} was registered already.");
        }

        ended = true;
        var info = state.DefineClass(this);
        if (Global)
        {
            registrar.Added(Name);
        }
        return info;
    }

    private static LuaWrapFunction Dispatch(MemberDefinition[] overloads) => c =>
    {
        foreach (var o in overloads)
        {
            if (c.Count >= o.Min && c.Count <= o.Max)
            {
                return o.Function(c);
            }
        }

        throw new LuaCountException(c.Count);
    };

    private LuaClassBuilder AddFast(MemberKind kind, string name, LuaWrapFunction fn, LuaFastResult result, LuaFastArg[] args, int self)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length > LuaCall.MaxFastArgs)
        {
            throw new ArgumentOutOfRangeException(nameof(args), $"A fast member takes at most {LuaCall.MaxFastArgs} arguments besides the object.");
        }

        var kinds = string.Concat(args.Select(a => a == LuaFastArg.Number ? "n" : "b"));
        var res = result switch
        {
            LuaFastResult.Number => "n",
            LuaFastResult.Boolean => "b",
            _ => "",
        };
        var count = args.Length + self;
        return Add(kind, name, fn, count, count, CountRule.Exact, kinds, res);
    }

    private LuaClassBuilder Add(
        MemberKind kind, string name, LuaWrapFunction fn, int min, int max, CountRule rule, string? fastKinds = null, string fastResult = "")
    {
        AddAt(kind, name, fn, min, max, rule, fastKinds, fastResult, overloadable: false);
        return this;
    }

    // Returns the index of the member the entry went to.
    private int AddAt(MemberKind kind, string name, LuaWrapFunction fn, int min, int max, CountRule rule, string? fastKinds, string fastResult, bool overloadable, string? description = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(fn);
        if (ended)
        {
            throw new InvalidOperationException($"The class {Name} was registered already.");
        }

        if (min < 0 || max < min)
        {
            throw new ArgumentOutOfRangeException(nameof(min), $"Bad argument counts {min}..{max} for {Name}.{name}.");
        }

        if (min == max && rule == CountRule.Several)
        {
            rule = CountRule.Exact;
        }

        var existing = members.FindIndex(m => m.Kind == kind && m.Name == name);
        if (existing >= 0)
        {
            var old = members[existing];
            if (!overloadable || old.Overloads is null || old.Min <= max && min <= old.Max)
            {
                throw new InvalidOperationException($"{Name}.{name} is listed twice with overlapping argument counts.");
            }

            // Overloads by count: one member whose thunk picks the entry listed for the count it got.
            var overloads = old.Overloads.Append(new MemberDefinition(kind, name, fn, min, max, rule) { Description = description }).ToArray();
            members[existing] = new MemberDefinition(
                kind, name, Dispatch(overloads), Math.Min(old.Min, min), Math.Max(old.Max, max),
                rule == CountRule.Constructor ? rule : CountRule.Several) { Overloads = overloads };
            return existing;
        }

        members.Add(new MemberDefinition(kind, name, fn, min, max, rule, fastKinds, fastResult)
        {
            Overloads = overloadable ? [new MemberDefinition(kind, name, fn, min, max, rule) { Description = description }] : null,
            Description = description,
        });
        return members.Count - 1;
    }
}
