using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Lanternfall.Lua.Generator;

/// <summary>
/// Turns the typed entries of Lua registration lists (<c>.Method("Find", static (Placement t, string name) =&gt;
/// t.Find(name))</c>) into thunks: each call is intercepted by a generated method that registers a
/// <c>LuaWrapFunction</c> reading and checking the arguments by their C# types, calling the lambda and pushing
/// its result, with the accepted counts and, where every type allows it, the FFI fast path signature.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaBindingGenerator : IIncrementalGenerator
{
    private const string BuilderType = "Lanternfall.Lua.LuaClassBuilder";

    private static readonly DiagnosticDescriptor Unsupported = new(
        "LFLUA001", "Type not supported in a typed Lua entry", "{0}", "Lanternfall.Lua", DiagnosticSeverity.Error, true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var sites = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is InvocationExpressionSyntax
                {
                    Expression: MemberAccessExpressionSyntax { Name.Identifier.ValueText: "Method" or "Function" or "Field" or "StaticField" or "Constructor" },
                },
                static (ctx, ct) => Read(ctx, ct))
            .Where(static s => s is not null);
        context.RegisterSourceOutput(sites.Collect(), static (spc, all) => Emit(spc, all!));
    }

    private static Site? Read(GeneratorSyntaxContext ctx, CancellationToken ct)
    {
        var inv = (InvocationExpressionSyntax)ctx.Node;
        var model = ctx.SemanticModel;
        if (model.GetSymbolInfo(inv, ct).Symbol is not IMethodSymbol method
            || method.ContainingType?.ToDisplayString() != BuilderType
            || !method.Parameters.Any(p => p.Type.ToDisplayString() == "System.Delegate"))
        {
            return null;
        }

        var location = model.GetInterceptableLocation(inv, ct);
        if (location is null)
        {
            return null;
        }

        var site = new Site(location.GetInterceptsLocationAttributeSyntax(), method.Name);
        var args = inv.ArgumentList.Arguments;
        IMethodSymbol? Lambda(int index)
        {
            if (index >= args.Count)
            {
                return null;
            }

            var e = args[index].Expression;
            if (e.IsKind(SyntaxKind.NullLiteralExpression))
            {
                return null;
            }

            var info = model.GetSymbolInfo(e, ct);
            var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
            if (symbol is IMethodSymbol m)
            {
                return m;
            }

            site.Fail(e.GetLocation(), "A typed Lua entry takes a lambda or a method (not a delegate held in a variable), so that its thunk can be generated.");
            return null;
        }

        // The C# member an entry stands for, whose documentation comment gives the reference its summary.
        string? Doc(int index)
        {
            if (index >= args.Count)
            {
                return null;
            }

            var e = args[index].Expression;
            if (e is LambdaExpressionSyntax { ExpressionBody: { } body })
            {
                e = body;
            }

            while (true)
            {
                switch (e)
                {
                    case ParenthesizedExpressionSyntax pe:
                        e = pe.Expression;
                        continue;
                    case CastExpressionSyntax ce:
                        e = ce.Expression;
                        continue;
                    case AssignmentExpressionSyntax ae:
                        e = ae.Left;
                        continue;
                    case BinaryExpressionSyntax be when be.IsKind(SyntaxKind.CoalesceExpression):
                        e = be.Left;
                        continue;
                    case PostfixUnaryExpressionSyntax pu when pu.IsKind(SyntaxKind.SuppressNullableWarningExpression):
                        e = pu.Operand;
                        continue;
                    case ConditionalAccessExpressionSyntax ca:
                        e = ca.WhenNotNull;
                        continue;
                }

                break;
            }

            var s = model.GetSymbolInfo(e, ct).Symbol;
            if (s is IMethodSymbol { MethodKind: MethodKind.PropertyGet or MethodKind.PropertySet, AssociatedSymbol: { } prop })
            {
                s = prop;
            }

            return s is IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol && s is not IMethodSymbol { MethodKind: MethodKind.AnonymousFunction }
                ? s.GetDocumentationCommentId()
                : null;
        }

        switch (method.Name)
        {
            case "Method":
                site.Add(Thunk.Build(site, Lambda(1), "Method", self: true, args[1].GetLocation(), Doc(1)));
                break;
            case "Function":
                site.Add(Thunk.Build(site, Lambda(1), "Function", self: false, args[1].GetLocation(), Doc(1)));
                break;
            case "Constructor":
                site.Add(Thunk.Build(site, Lambda(0), "Constructor", self: false, args[0].GetLocation(), Doc(0)));
                break;
            case "Field":
                site.Add(Thunk.Build(site, Lambda(1), "Getter", self: true, args[1].GetLocation(), Doc(1)));
                if (args.Count > 2)
                {
                    site.Add(Thunk.Build(site, Lambda(2), "Setter", self: true, args[2].GetLocation(), Doc(2)));
                }

                break;
            case "StaticField":
                site.Add(Thunk.Build(site, Lambda(1), "StaticGetter", self: false, args[1].GetLocation(), Doc(1)));
                if (args.Count > 2)
                {
                    site.Add(Thunk.Build(site, Lambda(2), "StaticSetter", self: false, args[2].GetLocation(), Doc(2)));
                }

                break;
        }

        return site;
    }

    private static void Emit(SourceProductionContext spc, ImmutableArray<Site> sites)
    {
        if (sites.IsDefaultOrEmpty)
        {
            return;
        }

        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/> by Lanternfall.Lua.Generator from the typed entries of Lua registration lists.");
        sb.AppendLine("#nullable enable");
        sb.AppendLine("#pragma warning disable CS1591, CS0618, CS8600, CS8601, CS8602, CS8603, CS8604, CS8619, CS8620, CS8625");
        sb.AppendLine("namespace System.Runtime.CompilerServices");
        sb.AppendLine("{");
        sb.AppendLine("    [global::System.AttributeUsage(global::System.AttributeTargets.Method, AllowMultiple = true)]");
        sb.AppendLine("    file sealed class InterceptsLocationAttribute : global::System.Attribute { public InterceptsLocationAttribute(int version, string data) { } }");
        sb.AppendLine("}");
        sb.AppendLine();
        sb.AppendLine("namespace Lanternfall.Lua.Generated");
        sb.AppendLine("{");
        var body = new StringBuilder();
        var intercepts = new StringBuilder();
        var id = 0;
        var failed = false;
        foreach (var site in sites)
        {
            foreach (var d in site.Diagnostics)
            {
                spc.ReportDiagnostic(Diagnostic.Create(Unsupported, d.ToLocation(), d.Message));
                failed = true;
            }

            if (site.Diagnostics.Count > 0)
            {
                continue;
            }

            site.Write(intercepts, body, ref id);
        }

        if (failed && id == 0)
        {
            return;
        }

        sb.AppendLine("    file static class LuaInterceptors");
        sb.AppendLine("    {");
        sb.Append(intercepts);
        sb.AppendLine("    }");
        sb.AppendLine();
        sb.Append(body);
        sb.AppendLine("}");
        spc.AddSource("LuaThunks.g.cs", SourceText.From(sb.ToString(), Encoding.UTF8));
    }

    /// <summary>Where an error is reported; plain values so that the incremental pipeline can compare them.</summary>
    internal sealed class Problem
    {
        public Problem(Location location, string message)
        {
            var span = location.GetLineSpan();
            Path = span.Path;
            Start = location.SourceSpan.Start;
            Length = location.SourceSpan.Length;
            StartLine = span.StartLinePosition;
            EndLine = span.EndLinePosition;
            Message = message;
        }

        public string Path { get; }

        public int Start { get; }

        public int Length { get; }

        public LinePosition StartLine { get; }

        public LinePosition EndLine { get; }

        public string Message { get; }

        public Location ToLocation() => Location.Create(Path, new TextSpan(Start, Length), new LinePositionSpan(StartLine, EndLine));

        public override string ToString() => $"{Path}:{Start}:{Length}:{Message}";
    }

    /// <summary>One intercepted call: its location attribute and the thunks of its lambdas, as text.</summary>
    internal sealed class Site
    {
        private readonly List<Thunk?> thunks = new();

        public Site(string attribute, string call)
        {
            Attribute = attribute;
            Call = call;
        }

        public string Attribute { get; }

        public string Call { get; }

        public List<Problem> Diagnostics { get; } = new();

        public void Fail(Location location, string message) => Diagnostics.Add(new Problem(location, message));

        public void Add(Thunk? t) => thunks.Add(t);

        public void Write(StringBuilder intercepts, StringBuilder body, ref int id)
        {
            var ids = new List<int>();
            foreach (var t in thunks)
            {
                if (t is null)
                {
                    ids.Add(-1);
                    continue;
                }

                var n = id++;
                ids.Add(n);
                t.Write(body, n);
            }

            const string B = "global::Lanternfall.Lua.LuaClassBuilder";
            const string D = "global::System.Delegate";
            string Add(int k, string arg, bool first)
            {
                var t = thunks[k]!;
                var n = ids[k];
                return $"b.AddGenerated(global::Lanternfall.Lua.LuaGeneratedKind.{t.Kind}, name, new global::Lanternfall.Lua.LuaWrapFunction(new LuaThunk{n}(global::Lanternfall.Lua.LuaGeneratedSupport.As<{t.FnTypeOf(n)}>({arg})).Call), {t.Min}, {t.Max}, {t.FastKindsLiteral}, \"{t.FastResult}\", {(first ? "true" : "false")}, {t.DescriptionLiteral})";
            }

            intercepts.Append("        ").AppendLine(Attribute);
            var m = "I" + (ids.FirstOrDefault(i => i >= 0) is var f && f >= 0 ? f : id++);
            switch (Call)
            {
                case "Method":
                case "Function":
                    intercepts.AppendLine($"        public static {B} {m}(this {B} b, string name, {D} fn) => {Add(0, "fn", true)};");
                    break;
                case "Constructor":
                    intercepts.AppendLine($"        public static {B} {m}(this {B} b, {D} fn) {{ const string name = \"New\"; return {Add(0, "fn", true)}; }}");
                    break;
                default:
                    intercepts.AppendLine($"        public static {B} {m}(this {B} b, string name, {D} getter, {D}? setter = null)");
                    intercepts.AppendLine("        {");
                    intercepts.AppendLine($"            {Add(0, "getter", true)};");
                    if (thunks.Count > 1 && thunks[1] is not null)
                    {
                        intercepts.AppendLine($"            if (setter is not null) {{ {Add(1, "setter", false)}; }}");
                    }

                    intercepts.AppendLine("            return b;");
                    intercepts.AppendLine("        }");
                    break;
            }
        }

        public override bool Equals(object? obj) => obj is Site s && s.Attribute == Attribute && s.Call == Call
            && s.thunks.Count == thunks.Count && s.thunks.Zip(thunks, (a, b) => Equals(a, b)).All(x => x)
            && s.Diagnostics.Select(d => d.ToString()).SequenceEqual(Diagnostics.Select(d => d.ToString()));

        public override int GetHashCode() => Attribute.GetHashCode();
    }
}
