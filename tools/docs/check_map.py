"""Checks that every path and C# name a documentation page names in backticks exists.

Run from the repository root: python3 tools/docs/check_map.py [docs/ARCHITECTURE.md ...]
(the default is docs/ARCHITECTURE.md). A backticked path is looked for from the repository
root, then as a resource path below content/ (any extension), then as a file name anywhere in
the repository; "N" in a name stands for a digit. A backticked name that starts with a capital
letter must be declared in the C# sources (a type, a member, a namespace), be a source folder
or a scene; "Type.Member" must be a member named in one of the files that declare the type.
Links in the page must lead to files. Prints each name that
is missing and exits with 1 when there is one.
"""

import glob
import os
import re
import sys

SOURCES = ("src", "tests", "tools", "bench")
DECLARATION = re.compile(
    r"\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+([A-Z]\w*)"
    r"|\bdelegate\s+[\w<>\[\],.?\s]+?\s+([A-Z]\w*)\s*[<(]")
PATH_SUFFIXES = (".cs", ".py", ".md", ".csv", ".json", ".txt", ".ttf", ".frag", ".zip", ".track", ".db", ".slnx", ".csproj")
IGNORED_DIRS = {".git", "bin", "obj"}

# A method, property or field: a type-like word, the name, then what follows a declared name.
MEMBER = re.compile(r"[\w>\]?]\s+([A-Z]\w*)\s*(?:<[^>()]*>)?\s*(?:[({;=]|=>)")
NAMESPACE = re.compile(r"^namespace\s+([\w.]+)", re.M)


def c_sharp_files():
    for top in SOURCES:
        for folder, dirs, names in os.walk(top):
            dirs[:] = [d for d in dirs if d not in IGNORED_DIRS]
            for name in names:
                if name.endswith(".cs"):
                    yield os.path.join(folder, name)


def declarations():
    """Type name -> the texts of the files that declare it; the other names the sources declare."""
    types, others = {}, set()
    for path in c_sharp_files():
        with open(path, encoding="utf-8") as f:
            # Without comments, so a word in a summary is not taken for a member.
            text = re.sub(r"//[^\n]*", "", f.read())
        for match in DECLARATION.finditer(text):
            types.setdefault(match.group(1) or match.group(2), []).append(text)
        others.update(MEMBER.findall(text))
        others.update(part for ns in NAMESPACE.findall(text) for part in ns.split("."))
        others.update(os.path.normpath(path).split(os.sep)[:-1])
    others.update(os.path.splitext(n)[0] for n in os.listdir(os.path.join("content", "scenes")))
    return types, others


def all_file_names():
    names = set()
    for folder, dirs, files in os.walk("."):
        dirs[:] = [d for d in dirs if d not in IGNORED_DIRS]
        names.update(files)
    return names


def path_exists(path, file_names):
    pattern = re.sub(r"N(?=[./_]|$)", "[0-9]", path.rstrip("/"))
    if glob.glob(pattern) or glob.glob(os.path.join("content", pattern + ".*")) or glob.glob(os.path.join("content", pattern)):
        return True
    return "/" not in path.rstrip("/") and any(re.fullmatch(pattern.replace(".", r"\."), n) for n in file_names)


def looks_like_path(token):
    return "/" in token or token.endswith(PATH_SUFFIXES)


def check_name(token, types, others):
    """None when the C# name exists, else what is wrong."""
    name = re.sub(r"<[^>]*>", "", token).removesuffix("()")
    parts = name.split(".")
    if len(parts) == 1 and parts[0] in others:
        return None
    if parts[0] not in types:
        return f"no type {parts[0]}"
    if len(parts) > 1 and not any(re.search(r"\b" + re.escape(parts[1]) + r"\b", text) for text in types[parts[0]]):
        return f"{parts[0]} has no member {parts[1]}"
    return None


def check(page, types, others, file_names):
    problems = []
    with open(page, encoding="utf-8") as f:
        text = f.read()
    prose = re.sub(r"```.*?```", "", text, flags=re.S)
    for target in re.findall(r"\]\(([^)#]+)(?:#[^)]*)?\)", prose):
        if not os.path.exists(os.path.join(os.path.dirname(page), target)):
            problems.append(f"link to a missing file: {target}")
    for span in re.findall(r"`([^`\n]+)`", prose):
        for token in span.split():
            token = token.strip(",;:()")
            if looks_like_path(token):
                if not path_exists(token, file_names):
                    problems.append(f"missing path: {token}")
            elif re.fullmatch(r"[A-Z]\w*(?:<\w+>)?(?:\.[A-Za-z_]\w*)?(?:<\w+>)?(?:\(\))?", token) and " " not in span:
                problem = check_name(token, types, others)
                if problem:
                    problems.append(f"{token}: {problem}")
    return problems


def main(pages):
    types, others = declarations()
    file_names = all_file_names()
    problems = [f"{page}: {p}" for page in pages for p in check(page, types, others, file_names)]
    for problem in problems:
        print(problem)
    print(f"{len(problems)} missing" if problems else "every name and path exists")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:] or ["docs/ARCHITECTURE.md"]))
