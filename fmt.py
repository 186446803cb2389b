import json
def fmt(o, ind=0):
    one = json.dumps(o, separators=(", ", ": "))
    if len(one) + ind <= 150: return one
    pad = " " * (ind + 2)
    if isinstance(o, dict):
        items = [pad + json.dumps(k) + ": " + fmt(v, ind + 2) for k, v in o.items()]
        return "{\n" + ",\n".join(items) + "\n" + " " * ind + "}"
    if isinstance(o, list):
        return "[\n" + ",\n".join(pad + fmt(v, ind + 2) for v in o) + "\n" + " " * ind + "]"
    return one
