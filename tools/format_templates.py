#!/usr/bin/env python3
"""Writes node templates and style sheets in their short form, in place.

Arrays of plain values, objects of one short member and short arrays of such
objects stay on one line ("size": [640, 120], { "node": "Go" }); everything
else has one member or item per line, indented by two spaces. Member order, repeated names and the text of
numbers are kept; the files stay ASCII.

    python3 tools/format_templates.py content/ui/tip.node.json ...   rewrite the files
    python3 tools/format_templates.py --check content/ui/*.json      list files not in the form (exit 1)
"""
import json
import sys

# Longest one-line form of an array of short objects.
SHORT_LINE = 100


class Members(list):
    """An object's members as (name, value) pairs, in file order."""


class Number(str):
    """A number as written."""


def read(text):
    return json.loads(text, object_pairs_hook=Members, parse_int=Number, parse_float=Number, parse_constant=Number)


def plain(value):
    return not isinstance(value, (list, Members))


def short(value):
    if plain(value):
        return True
    if isinstance(value, Members):
        return len(value) == 0 or (len(value) == 1 and short(value[0][1]))
    return all(plain(item) for item in value) or (all(short(item) for item in value) and len(one_line(value)) <= SHORT_LINE)


def one_line(value):
    if isinstance(value, Number):
        return str(value)
    if isinstance(value, Members):
        return "{ " + ", ".join(json.dumps(k) + ": " + one_line(v) for k, v in value) + " }" if value else "{}"
    if isinstance(value, list):
        return "[" + ", ".join(one_line(v) for v in value) + "]"
    return json.dumps(value)


def write(value, depth=0):
    if short(value):
        return one_line(value)
    pad = "  " * (depth + 1)
    if isinstance(value, Members):
        lines = [pad + json.dumps(k) + ": " + write(v, depth + 1) for k, v in value]
        opening, closing = "{", "}"
    else:
        lines = [pad + write(v, depth + 1) for v in value]
        opening, closing = "[", "]"
    return opening + "\n" + ",\n".join(lines) + "\n" + "  " * depth + closing


def formatted(text):
    return write(read(text)) + "\n"


def main(args):
    check = "--check" in args
    files = [a for a in args if a != "--check"]
    if not files:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    unformatted = []
    for path in files:
        with open(path, encoding="utf-8-sig") as f:
            text = f.read()
        result = formatted(text)
        if result != text:
            unformatted.append(path)
            if not check:
                with open(path, "w", encoding="ascii", newline="\n") as f:
                    f.write(result)
    for path in unformatted:
        print(("not formatted: " if check else "formatted: ") + path)
    return 1 if check and unformatted else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
