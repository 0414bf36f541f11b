#!/usr/bin/env python3
"""Talk to the running game's Lua console (Development:ConsolePort, default 9810 with the development settings).

    scripts/lua-console.py 'return luaMain ~= nil'   # run one chunk, print the answer
    scripts/lua-console.py < chunk.lua               # run a file, line by line, as one session
    scripts/lua-console.py                           # interactive, like the standalone interpreter
"""
import argparse
import socket
import sys


def read_answer(conn):
    """Reads up to the prompt ("> ", or "... " while a chunk goes on) and returns (answer, complete)."""
    data = b""
    while True:
        part = conn.recv(65536)
        if not part:
            raise ConnectionError("the game closed the console")
        data += part
        if data.endswith(b"\n> ") or data == b"> " or data.endswith(b"\n... ") or data == b"... ":
            break
    text = data.decode("utf-8", "replace")
    complete = text.endswith("> ") and not text.endswith("... ")
    body = text[: -2 if complete else -4]
    return body.rstrip("\n"), complete


def main():
    parser = argparse.ArgumentParser(description="Run Lua chunks in the running game.")
    parser.add_argument("chunk", nargs="*", help="a chunk to run (several are run one after another)")
    parser.add_argument("--port", type=int, default=9810)
    args = parser.parse_args()
    with socket.create_connection(("127.0.0.1", args.port), timeout=30) as conn:
        read_answer(conn)
        lines = args.chunk if args.chunk else None
        interactive = lines is None and sys.stdin.isatty()
        source = lines if lines is not None else sys.stdin
        if interactive:
            sys.stdout.write("> ")
            sys.stdout.flush()
        for line in source:
            conn.sendall(line.rstrip("\n").encode("utf-8") + b"\n")
            answer, complete = read_answer(conn)
            if answer:
                print(answer)
            if interactive:
                sys.stdout.write("> " if complete else "... ")
                sys.stdout.flush()


if __name__ == "__main__":
    main()
