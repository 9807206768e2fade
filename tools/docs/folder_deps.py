"""Measures which source folders of a project use which: the dependency graph between folders.

Run from the repository root:

    python3 tools/docs/folder_deps.py src/Skyhop.Engine      # the engine's folders
    python3 tools/docs/folder_deps.py src/Skyhop.Game -v     # the game's, with the files

A folder is a first-level folder of the project. File A uses folder B when A can see B's
namespace (a `using` directive, its own namespace, or a qualified name such as `Core.Color`)
and names a type declared in B, or calls an extension method declared there. Comments and
strings are left out. Prints one line per edge with the types that make it, then the pairs
that go both ways; a `using` of another folder's namespace that names nothing declared there is
reported on stderr.
"""

import collections
import os
import re
import sys

TYPE_DECLARATION = re.compile(r"\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+([A-Z]\w*)")
DELEGATE_DECLARATION = re.compile(r"\bdelegate\s+[\w<>\[\],.?\s]+?\s+([A-Z]\w*)\s*[<(]")
EXTENSION_DECLARATION = re.compile(r"static\s+[\w<>\[\],.?\s]+?\s+([A-Z]\w*)\s*(?:<[^>]*>)?\s*\(\s*this\s")
USING = re.compile(r"^\s*using\s+(?:static\s+)?([\w.]+)\s*;", re.M)
NAMESPACE = re.compile(r"^namespace\s+([\w.]+)", re.M)


def strip(source):
    """The code without comments and with every string and character literal emptied."""
    source = re.sub(r"/\*.*?\*/", "", source, flags=re.S)
    source = re.sub(r"//[^\n]*", "", source)
    source = re.sub(r'"""(?:.|\n)*?"""', '""', source)
    source = re.sub(r'@"(?:[^"]|"")*"', '""', source)
    source = re.sub(r'\$?"(?:\\.|[^"\\\n])*"', '""', source)
    return re.sub(r"'(?:\\.|[^'\\])'", "''", source)


def read_files(root):
    files = {}
    for folder, dirs, names in os.walk(root):
        dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
        for name in names:
            if name.endswith(".cs"):
                path = os.path.join(folder, name)
                relative = os.path.relpath(path, root)
                top = relative.split(os.sep)[0] if os.sep in relative else "."
                with open(path, encoding="utf-8") as f:
                    files[relative] = (top, strip(f.read()))
    return files


def measure(files):
    namespaces = collections.defaultdict(set)
    types = collections.defaultdict(set)
    extensions = collections.defaultdict(set)
    for top, code in files.values():
        namespaces[top].update(NAMESPACE.findall(code))
        for pattern, table in ((TYPE_DECLARATION, types), (DELEGATE_DECLARATION, types), (EXTENSION_DECLARATION, extensions)):
            for name in pattern.findall(code):
                table[name].add(top)
    folders_of = collections.defaultdict(set)
    for top, names in namespaces.items():
        for name in names:
            folders_of[name].add(top)

    edges = collections.defaultdict(lambda: collections.defaultdict(set))
    for path, (top, code) in files.items():
        seen = set(USING.findall(code)) | namespaces[top]
        visible = set().union(*(folders_of[n] for n in seen if n in folders_of)) - {top}
        for name in set(re.findall(r"(?<![\w.])([A-Z]\w*)\b", code)):
            for other in types.get(name, set()) & visible:
                edges[top][other].add((name, path))
        for name in set(re.findall(r"\.([A-Z]\w*)\s*(?:<[^>()]*>)?\s*\(", code)):
            for other in extensions.get(name, set()) & visible:
                edges[top][other].add((name + "()", path))
        for qualifier, name in re.findall(r"(?<![\w.])((?:\w+\.)*[A-Z]\w*)\.([A-Z]\w*)", code):
            for namespace, others in folders_of.items():
                if namespace == qualifier or namespace.endswith("." + qualifier):
                    for other in others - {top}:
                        if other in types.get(name, ()):
                            edges[top][other].add((qualifier + "." + name, path))
        named = {other for other, uses in edges[top].items() if any(p == path for _, p in uses)}
        for namespace in sorted(set(USING.findall(code)) - namespaces[top]):
            others = folders_of.get(namespace, set()) - {top}
            if others and not others & named:
                print(f"a using names nothing: {path}: {namespace}", file=sys.stderr)
    return edges


def main(args):
    if not args or not os.path.isdir(args[0]):
        print("usage: folder_deps.py PROJECT_FOLDER [-v]", file=sys.stderr)
        return 2
    edges = measure(read_files(args[0]))
    for source in sorted(edges):
        for target in sorted(edges[source]):
            uses = edges[source][target]
            names = sorted({name for name, _ in uses})
            paths = sorted({path for _, path in uses})
            print(f"{source} -> {target} ({len(paths)} files): {', '.join(names)}")
            if "-v" in args:
                print("    " + " ".join(paths))
    print()
    for source in sorted(edges):
        for target in sorted(edges[source]):
            if source < target and edges.get(target, {}).get(source):
                print(f"both ways: {source} <-> {target}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
