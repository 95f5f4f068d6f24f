// Reads a built assembly and its portable PDB and reports what it depends on: the assemblies it
// references, and which source folder's code names which other folder's types. A type belongs to
// the folder of its source file (from the PDB's documents), so this works for a flat namespace
// too; code in a method counts for the folder of the file that method is written in.
using Mono.Cecil;
using MetadataReaderProvider = System.Reflection.Metadata.MetadataReaderProvider;
using HandleKind = System.Reflection.Metadata.HandleKind;
using MetadataTokens = System.Reflection.Metadata.Ecma335.MetadataTokens;

namespace TestSupport;

public static class DependencyScan
{
    /// <summary>Names of the assemblies that <paramref name="dll"/> references.</summary>
    public static IReadOnlyList<string> AssemblyReferences(string dll)
    {
        using var asm = AssemblyDefinition.ReadAssembly(dll);
        return [.. asm.MainModule.AssemblyReferences.Select(r => r.Name).Order(StringComparer.Ordinal)];
    }

    /// <summary>The folder graph of <paramref name="dll"/>: for every type declared in a file under
    /// <paramref name="sourceFolder"/> (a path suffix such as "src/Engine"), the first folder below
    /// it ("" for files directly in it), or the unit <paramref name="unitOf"/> names for the file's
    /// path below the source folder; edges run from the folder of the code that names a type to
    /// the folder that declares it.</summary>
    public static FolderGraph Folders(string dll, string sourceFolder, Func<string, string>? unitOf = null)
    {
        var parameters = new ReaderParameters { ReadSymbols = true, InMemory = true };
        using var asm = AssemblyDefinition.ReadAssembly(dll, parameters);
        var module = asm.MainModule;
        var marker = "/" + sourceFolder.Trim('/') + "/";

        string? FolderOf(string? path)
        {
            if (path == null) return null;
            path = path.Replace('\\', '/');
            int at = path.LastIndexOf(marker, StringComparison.Ordinal);
            if (at < 0) return null;
            var rest = path[(at + marker.Length)..];
            if (rest.StartsWith("obj/", StringComparison.Ordinal) || rest.StartsWith("bin/", StringComparison.Ordinal)) return null; // generated
            if (unitOf != null) return unitOf(rest);
            int slash = rest.IndexOf('/');
            return slash < 0 ? "" : rest[..slash];
        }

        // Each method's folder from its first sequence point; a type's from its methods, else from
        // its declaring type.
        var methodFolder = new Dictionary<MethodDefinition, string>();
        var typeFolder = new Dictionary<TypeDefinition, string>();
        var typeDocs = TypeDocuments(dll);
        var all = module.GetTypes().ToList();
        foreach (var t in all)
            foreach (var m in t.Methods)
                if (m.DebugInformation is { HasSequencePoints: true } d && FolderOf(d.SequencePoints[0].Document.Url) is { } f)
                    methodFolder[m] = f;
        string? TypeFolder(TypeDefinition t)
        {
            if (typeFolder.TryGetValue(t, out var known)) return known;
            string? f = null;
            foreach (var m in t.Methods)
                if (methodFolder.TryGetValue(m, out f)) break;
            if (f == null && typeDocs.TryGetValue(t.MetadataToken.ToInt32(), out var docs))
                f = docs.Select(FolderOf).FirstOrDefault(x => x != null);
            if (f == null && t.DeclaringType is { } outer) f = TypeFolder(outer);
            if (f != null) typeFolder[t] = f;
            return f;
        }

        var graph = new FolderGraph();
        foreach (var t in all)
        {
            if (TypeFolder(t) is not { } from) continue;
            graph.AddNode(from);
            void Uses(TypeReference? r, string where, string at)
            {
                foreach (var named in Named(r))
                {
                    if (named is TypeDefinition def)
                    {
                        if (TypeFolder(def) is { } to && to != where) graph.AddEdge(where, to, $"{at} → {def.FullName}");
                    }
                    else if (named.Scope is AssemblyNameReference asmRef)
                        graph.AddExternal(where, asmRef.Name, $"{at} → {named.FullName}");
                }
            }
            Uses(t.BaseType, from, t.FullName);
            foreach (var i in t.Interfaces) Uses(i.InterfaceType, from, t.FullName);
            foreach (var f in t.Fields) Uses(f.FieldType, from, t.FullName + "." + f.Name);
            foreach (var p in t.Properties) Uses(p.PropertyType, from, t.FullName + "." + p.Name);
            foreach (var e in t.Events) Uses(e.EventType, from, t.FullName + "." + e.Name);
            foreach (var a in Attributes(t)) Uses(a, from, t.FullName);
            foreach (var m in t.Methods)
            {
                var where = methodFolder.GetValueOrDefault(m, from);
                var at = t.FullName + "." + m.Name;
                graph.AddNode(where);
                Uses(m.ReturnType, where, at);
                foreach (var p in m.Parameters) Uses(p.ParameterType, where, at);
                foreach (var a in m.CustomAttributes) Uses(a.AttributeType, where, at);
                if (!m.HasBody) continue;
                foreach (var v in m.Body.Variables) Uses(v.VariableType, where, at);
                foreach (var h in m.Body.ExceptionHandlers) Uses(h.CatchType, where, at);
                foreach (var ins in m.Body.Instructions)
                {
                    switch (ins.Operand)
                    {
                        case TypeReference tr: Uses(tr, where, at); break;
                        case MethodReference mr:
                            Uses(mr.DeclaringType, where, at);
                            Uses(mr.ReturnType, where, at);
                            foreach (var p in mr.Parameters) Uses(p.ParameterType, where, at);
                            if (mr is GenericInstanceMethod gm) foreach (var g in gm.GenericArguments) Uses(g, where, at);
                            break;
                        case FieldReference fr: Uses(fr.DeclaringType, where, at); Uses(fr.FieldType, where, at); break;
                    }
                }
            }
        }
        return graph;
    }

    static IEnumerable<TypeReference> Attributes(TypeDefinition t) => t.CustomAttributes.Select(a => a.AttributeType);

    /// <summary>Every top-level type of <paramref name="dll"/> that the compiler did not make,
    /// with its kind ("enum", "delegate" or "type") and the source files it is written in.</summary>
    public static IReadOnlyList<(string Name, string Kind, IReadOnlyList<string> Files)> TypeFiles(string dll)
    {
        using var asm = AssemblyDefinition.ReadAssembly(dll, new ReaderParameters { ReadSymbols = true, InMemory = true });
        var typeDocs = TypeDocuments(dll);
        var result = new List<(string, string, IReadOnlyList<string>)>();
        foreach (var t in asm.MainModule.Types)
        {
            if (t.Name.StartsWith('<') || t.Name == "<Module>" || t.CustomAttributes.Any(a => a.AttributeType.Name == "CompilerGeneratedAttribute")) continue;
            var files = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var m in t.Methods)
                if (m.DebugInformation is { HasSequencePoints: true } d)
                    foreach (var p in d.SequencePoints) files.Add(p.Document.Url.Replace('\\', '/'));
            if (typeDocs.TryGetValue(t.MetadataToken.ToInt32(), out var docs))
                foreach (var doc in docs) files.Add(doc.Replace('\\', '/'));
            var name = t.Name.Split('`')[0];
            string kind = t.IsEnum ? "enum" : t.BaseType?.FullName == "System.MulticastDelegate" ? "delegate" : "type";
            result.Add((name, kind, [.. files]));
        }
        return result;
    }

    // Types without method bodies (enums, interfaces, plain records of fields) have no sequence
    // points; the compiler names their files in a custom debug record of the type, a list of
    // compressed document row numbers, read here through System.Reflection.Metadata.
    static Dictionary<int, List<string>> TypeDocuments(string dll)
    {
        var result = new Dictionary<int, List<string>>();
        var pdb = Path.ChangeExtension(dll, ".pdb");
        if (!File.Exists(pdb)) return result;
        using var stream = File.OpenRead(pdb);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
        var reader = provider.GetMetadataReader();
        var kind = new Guid("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
        foreach (var handle in reader.CustomDebugInformation)
        {
            var info = reader.GetCustomDebugInformation(handle);
            if (info.Parent.Kind != HandleKind.TypeDefinition || reader.GetGuid(info.Kind) != kind) continue;
            var blob = reader.GetBlobReader(info.Value);
            var docs = new List<string>();
            while (blob.RemainingBytes > 0)
            {
                var doc = reader.GetDocument(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
                docs.Add(reader.GetString(doc.Name));
            }
            result[MetadataTokens.GetToken(info.Parent)] = docs;
        }
        return result;
    }

    // The plain types a reference names, generic arguments and element types included: this
    // module's as definitions, other assemblies' as references.
    static IEnumerable<TypeReference> Named(TypeReference? r)
    {
        switch (r)
        {
            case null: yield break;
            case GenericInstanceType g:
                foreach (var d in Named(g.ElementType)) yield return d;
                foreach (var a in g.GenericArguments)
                    foreach (var d in Named(a)) yield return d;
                yield break;
            case TypeSpecification s:
                foreach (var d in Named(s.ElementType)) yield return d;
                yield break;
            case GenericParameter: yield break;
            case TypeDefinition def: yield return def; yield break;
            default:
                // A nested type's scope is its outer type's.
                var outer = r;
                while (outer.DeclaringType is { } o) outer = o;
                if (outer.Scope is AssemblyNameReference) yield return outer;
                else if (r.Resolve() is { } resolved) yield return resolved;
                yield break;
        }
    }
}
